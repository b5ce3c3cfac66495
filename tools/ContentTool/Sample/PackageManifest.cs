namespace ContentTool;

/// <summary>
/// The description of an installed package ("package.txt" beside a content root's "content.txt"):
/// <code>
/// stage FILE ASSET-PATH      a file kept outside the content root, placed at its asset path for the build
/// bundle NAME PATH...        a bundle file of "assets/" made of the files below the paths
/// files FOLDER               the folder's files go into "assets/" as they are
/// archive NAME VERSION       the base archive of content.txt, with "resoruce_config" holding VERSION
/// module NAME                the archive entry "Dll/NAME.bytes"; "module aot" stands for the launcher's
///                            list of ahead-of-time modules
/// </code>
/// Blank lines and lines starting with "#" are skipped; paths are relative to the manifest's folder.
/// </summary>
internal sealed class PackageManifest
{
    public const string AotModules = "aot";

    /// <summary>The manifest's file name beside "content.txt".</summary>
    public const string FileName = "package.txt";

    public readonly List<(string File, string AssetPath)> Staged = new();
    public readonly List<(string Name, List<string> Paths)> Bundles = new();
    public readonly List<string> Folders = new();
    public readonly List<string> Modules = new();
    public string ArchiveName = "";
    public string ArchiveVersion = "";

    public static PackageManifest Read(string file)
    {
        var m = new PackageManifest();
        int n = 0;
        foreach (var raw in File.ReadAllLines(file))
        {
            n++;
            string line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            switch (parts[0])
            {
                case "stage" when parts.Length == 3:
                    m.Staged.Add((parts[1], Relative(parts[2], n)));
                    break;
                case "bundle" when parts.Length >= 3:
                    m.Bundles.Add((Name(parts[1], n), parts[2..].Select(p => Relative(p, n)).ToList()));
                    break;
                case "files" when parts.Length == 2:
                    m.Folders.Add(parts[1]);
                    break;
                case "archive" when parts.Length == 3:
                    m.ArchiveName = Name(parts[1], n);
                    m.ArchiveVersion = Version.Parse(parts[2]).ToString();
                    break;
                case "module" when parts.Length == 2:
                    m.Modules.Add(parts[1] == AotModules ? AotModules : Name(parts[1], n));
                    break;
                default:
                    throw new FormatException($"{file}({n}): cannot read \"{line}\"");
            }
        }
        if (m.ArchiveName.Length == 0) throw new FormatException(file + ": no archive line");
        return m;
    }

    // Names end up as package and archive entry names: no folders, nothing that leaves the folder.
    private static string Name(string name, int line)
    {
        if (name.Contains('/') || name.Contains('\\') || name is "." or "..")
            throw new FormatException($"line {line}: {name} is not a plain file name");
        return name;
    }

    private static string Relative(string path, int line)
    {
        if (Path.IsPathRooted(path) || path.Contains('\\') || path.Split('/').Contains(".."))
            throw new FormatException($"line {line}: {path} is not an asset path");
        return path;
    }
}
