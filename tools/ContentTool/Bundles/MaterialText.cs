using System.Globalization;
using Engine.Bundles;

namespace ContentTool;

/// <summary>
/// The source form of a material: lines "shader NAME", "color R G B A", "float NAME V", "vector NAME X Y Z W" and
/// "texture NAME @PATH"; "#" starts a comment line.
/// </summary>
internal static class MaterialText
{
    public static BundleMaterialRecord Parse(string text, string name)
    {
        var m = new BundleMaterialRecord { Name = name };
        int n = 0;
        foreach (var raw in text.Replace("\r\n", "\n").Split('\n'))
        {
            n++;
            var t = raw.Trim();
            if (t.Length == 0 || t[0] == '#') continue;
            var p = t.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            try
            {
                switch (p[0])
                {
                    case "shader": m.Shader = t[(t.IndexOf(' ') + 1)..].Trim(); break;
                    case "color": m.R = F(p[1]); m.G = F(p[2]); m.B = F(p[3]); m.A = p.Length > 4 ? F(p[4]) : 1; break;
                    case "float": m.Floats.Add((p[1], F(p[2]))); break;
                    case "vector": m.Vectors.Add((p[1], F(p[2]), F(p[3]), p.Length > 4 ? F(p[4]) : 0, p.Length > 5 ? F(p[5]) : 0)); break;
                    case "texture": m.Textures.Add((p[1], p[2].TrimStart('@'))); break;
                    default: throw new FormatException("unknown statement " + p[0]);
                }
            }
            catch (IndexOutOfRangeException)
            {
                throw new FormatException($"material {name} line {n}: value missing");
            }
        }
        return m;
    }

    private static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);
}
