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
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string raw = lines[i];
            string trimmed = raw.Trim();
            if (trimmed.Length == 0 || trimmed[0] == '#') continue;
            int indent = raw.Length - raw.TrimStart(' ').Length;
            if (indent % 2 != 0) throw Error(i, "indent must be a multiple of two spaces");
            int level = indent / 2;
            int sp = trimmed.IndexOf(' ');
            var member = new MemberLine(sp < 0 ? trimmed : trimmed[..sp], sp < 0 ? "" : trimmed[(sp + 1)..].Trim(), i + 1, level);
            while (open.Count > 0 && open[^1].Level >= level) open.RemoveAt(open.Count - 1);
            if (level != open.Count) throw Error(i, "bad indent");
            (open.Count == 0 ? top : open[^1].Children).Add(member);
            open.Add(member);
        }
        var refs = new List<Action>();
        var ctx = new Context(bundle, null, refs);
        foreach (var member in top) SetMember(target, member, ctx);
        foreach (var set in refs) set();
    }
}
