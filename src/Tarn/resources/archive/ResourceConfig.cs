namespace Tarn;

/// <summary>
/// The version record an archive carries as its entry "resoruce_config": the first line of that
/// UTF-8 text is the archive's version (two to four dotted numbers).
/// </summary>
public class ResourceConfig
{
    public const string filename = "resoruce_config";

    /// <summary>The version, or null when none was read.</summary>
    public Version version { get; set; }

    /// <summary>Reads the first line as the version; a missing or malformed line throws.</summary>
    public void Load(TextReader reader)
    {
        string line = reader.ReadLine();
        if (line == null)
            throw new FormatException("resoruce_config has no version line");
        version = XTools.VersionText.Parse(line);
    }
}
