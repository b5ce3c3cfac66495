namespace Engine.Bundles;

public static partial class TemplateText
{
    /// <summary>A statement line: its index in the text, its indent level, its first word and the rest.</summary>
    private readonly record struct TextLine(int Index, int Level, string Word, string Rest);

    /// <summary>The text's lines that are neither blank nor "#" comments, in order; an odd indent is an error.</summary>
    private static IEnumerable<TextLine> ReadLines(string text)
    {
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string raw = lines[i];
            string trimmed = raw.Trim();
            if (trimmed.Length == 0 || trimmed[0] == '#') continue;
            int indent = raw.Length - raw.TrimStart(' ').Length;
            if (indent % 2 != 0) throw Error(i, "indent must be a multiple of two spaces");
            int sp = trimmed.IndexOf(' ');
            yield return new TextLine(i, indent / 2, sp < 0 ? trimmed : trimmed[..sp], sp < 0 ? "" : trimmed[(sp + 1)..].Trim());
        }
    }

    /// <summary>
    /// Places a member line: in the block of the open member one level up, else in <paramref name="top"/> when it
    /// sits at <paramref name="topLevel"/>; it then stays open for the lines of its own block.
    /// </summary>
    private static void AddMemberLine(TextLine line, int topLevel, List<MemberLine> top, List<MemberLine> open)
    {
        var member = new MemberLine(line.Word, line.Rest, line.Index + 1, line.Level);
        while (open.Count > 0 && open[^1].Level >= line.Level) open.RemoveAt(open.Count - 1);
        int expected = open.Count == 0 ? topLevel : open[^1].Level + 1;
        if (line.Level != expected) throw Error(line.Index, "bad indent");
        (open.Count == 0 ? top : open[^1].Children).Add(member);
        open.Add(member);
    }
}
