namespace ContentTool;

/// <summary>
/// "content.txt" of a source root: which folders go into which bundle, bundle dependencies, sprite folders packed
/// into atlases, and folders copied into the archive as they are.
/// </summary>
/// <remarks>
/// <code>
/// bundle ui.ab
///   add Assets/Tarn/ui
///   depends common.ab
/// atlas common
///   sprites Assets/Arts/UIData/Images/UIResources/common
///   bundle atlas_common.ab
/// raw Data
/// </code>
/// Paths are relative to the source root and are the asset paths of the files below them.
/// </remarks>
internal sealed class ContentManifest
{
    public sealed class Bundle
    {
        public string Name = "";
        public List<string> Folders = new();
        public List<string> Depends = new();
    }

    public sealed class Atlas
    {
        public string Tag = "";
        public List<string> Folders = new();
        public string Bundle = "";
    }

    public List<Bundle> Bundles = new();
    public List<Atlas> Atlases = new();
    public List<string> Raw = new();

    public static ContentManifest Read(string file)
    {
        var m = new ContentManifest();
        Bundle bundle = null;
        Atlas atlas = null;
        int n = 0;
        foreach (var raw in File.ReadAllLines(file))
        {
            n++;
            var line = raw.TrimEnd();
            var t = line.Trim();
            if (t.Length == 0 || t[0] == '#') continue;
            bool nested = line[0] == ' ';
            int sp = t.IndexOf(' ');
            string word = sp < 0 ? t : t[..sp];
            string rest = sp < 0 ? "" : t[(sp + 1)..].Trim();
            if (!nested)
            {
                bundle = null;
                atlas = null;
                switch (word)
                {
                    case "bundle": bundle = new Bundle { Name = Need(rest, n) }; m.Bundles.Add(bundle); break;
                    case "atlas": atlas = new Atlas { Tag = Need(rest, n) }; m.Atlases.Add(atlas); break;
                    case "raw": m.Raw.Add(Need(rest, n)); break;
                    default: throw new FormatException($"content.txt line {n}: unknown statement {word}");
                }
                continue;
            }
            if (bundle != null && word == "add") bundle.Folders.Add(Need(rest, n));
            else if (bundle != null && word == "depends") bundle.Depends.AddRange(rest.Split(' ', StringSplitOptions.RemoveEmptyEntries));
            else if (atlas != null && word == "sprites") atlas.Folders.Add(Need(rest, n));
            else if (atlas != null && word == "bundle") atlas.Bundle = Need(rest, n);
            else throw new FormatException($"content.txt line {n}: unexpected {word}");
        }
        foreach (var a in m.Atlases)
            if (a.Bundle.Length == 0) throw new FormatException($"atlas {a.Tag} names no bundle");
        return m;
    }

    private static string Need(string s, int line)
        => s.Length > 0 ? s : throw new FormatException($"content.txt line {line}: value missing");
}
