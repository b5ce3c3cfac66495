/*
 * Gives the commands a plain view of an archive's header. Read collects the items, the data
 * position and the optional version while the archive is open, then closes it. Open later makes a
 * separate stream over the path for one entry, so an ArchiveFile itself holds no open file.
 */
using System.Text;
using Tarn;

namespace ContentTool;

/// <summary>An archive file read whole for the tool: its items and version; a bad header is an error.</summary>
internal sealed class ArchiveFile
{
    public string Path;
    public int DataPosition;
    public List<Archive.FileItem> Items = new List<Archive.FileItem>();
    public Version Version;

    public static ArchiveFile Read(string path)
    {
        if (!File.Exists(path))
            throw new FileNotFoundException("no such archive: " + path);
        if (IsZip(path))
            throw new InvalidDataException(path + " is a zip file (an installed package?), not a resource archive;"
                + " its base archive is the entry assets/Data.awb");
        var result = new ArchiveFile { Path = path };
        var archive = new Archive(path, 0);
        try
        {
            // The tool takes no archive with a name that would leave its folder.
            archive.ReadInfo(result.Items.Add, null,
                fi => throw new InvalidDataException("entry name \"" + fi.name + "\" would leave its folder"));
            result.DataPosition = archive.data_position;
            // The version entry is optional; without it Version stays null, and callers must allow
            // for that.
            var config = result.Items.Find(i => i.name == ResourceConfig.filename);
            if (config != null)
            {
                // The entry is read through the open archive, so this has to come before the Close
                // in the finally block.
                using var reader = new StreamReader(config.GetStream(archive), Encoding.UTF8, true);
                var rc = new ResourceConfig();
                rc.Load(reader);
                result.Version = rc.version;
            }
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException(path + " is not a resource archive (.awb, .wp): " + e.Message, e);
        }
        finally
        {
            archive.Close();
        }
        return result;
    }

    private static bool IsZip(string path)
    {
        using var fs = File.OpenRead(path);
        Span<byte> head = stackalloc byte[4];
        return fs.Read(head) == 4 && head[0] == (byte)'P' && head[1] == (byte)'K' && head[2] == 3 && head[3] == 4;
    }

    /// <summary>
    /// Item offsets count from the data start: with DataPosition 100, an item at offset 40 begins
    /// at byte 140. The sum is made in long, and the caller disposes the stream.
    /// </summary>
    public Stream Open(Archive.FileItem item)
        => new Archive.PartialInputStream(Path, (long)DataPosition + item.offset, item.size);
}
