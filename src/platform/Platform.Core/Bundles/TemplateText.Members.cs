namespace Engine.Bundles;

public static partial class TemplateText
{
    /// <summary>
    /// Sets the public members of <paramref name="target"/> from text written as a component's member lines, one
    /// level up: "NAME VALUE" lines and their blocks, two spaces of indent per level. References written "@PATH"
    /// are looked up through <paramref name="bundle"/>; there is no object tree to name with "$PATH".
    /// </summary>
    public static void FillMembers(string text, object target, AssetBundle? bundle = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(target);
        var top = new List<MemberLine>();
        var open = new List<MemberLine>();
        foreach (TextLine line in ReadLines(text))
            AddMemberLine(line, 0, top, open);
        var refs = new List<Action>();
        var ctx = new Context(bundle, null, refs);
        foreach (var member in top) SetMember(target, member, ctx);
        foreach (var set in refs) set();
    }
}
