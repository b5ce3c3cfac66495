using System.Text;

namespace Tarn;

/// <summary>
/// One archive being read: a TEA-enciphered header of file items (name, offset, size) followed by
/// the contents back to back. The archive may start anywhere in its file (the base archive is read
/// in place out of the installed package).
/// </summary>
public partial class Archive
{
    /// <summary>Shown in a bundle-loader log text; nothing changes it.</summary>
    public static int current_open_file;

    FileStream baseStream;

    /// <summary>Opens <paramref name="file"/> for reading at <paramref name="offset"/>; a missing file throws.</summary>
    public Archive(string file, long offset)
    {
        var fs = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 512);
        try
        {
            fs.Seek(offset, SeekOrigin.Begin);
        }
        catch
        {
            fs.Dispose();
            throw;
        }
        baseStream = fs;
        data_file = file;
    }

    /// <summary>Absolute position of the data region in the file (archive start + header length).</summary>
    public int data_position { get; private set; }

    public int data_offset => data_position;

    public string data_file { get; set; }

    /// <summary>The version read from "resoruce_config", or null.</summary>
    public Version current_version { get; set; }

    /// <summary>The items in header order; null until a header was read. Slots after a read error stay null.</summary>
    public FileItem[] fileItems { get; set; }

    public void SetCurrentVersion(Version version) => current_version = version;

    /// <summary>
    /// Reads the header into <see cref="fileItems"/> and the version from "resoruce_config".
    /// Errors are logged; what was read before the error stays.
    /// </summary>
    public void InitDefault()
    {
        try
        {
            fileItems = null;
            FileItem config = null;
            int next = 0;
            ReadInfo(
                fi =>
                {
                    fileItems[next++] = fi;
                    if (config == null && string.Equals(fi.name, ResourceConfig.filename, StringComparison.Ordinal))
                        config = fi;
                },
                count => fileItems = new FileItem[count]);
            // Items refused for their names leave no gaps.
            if (next < fileItems.Length)
                fileItems = fileItems[..next];

            if (config != null)
            {
                using var stream = config.GetStream(this);
                using var reader = new StreamReader(stream, Encoding.UTF8, true);
                var rc = new ResourceConfig();
                rc.Load(reader);
                current_version = rc.version;
            }
            else
            {
                current_version = null;
            }
        }
        catch (Exception ex)
        {
            Log.Error("file:{0} {1} init error!", data_file, data_position);
            Log.Exception(ex);
        }
    }

    public void Close()
    {
        baseStream?.Dispose();
        baseStream = null;
        fileItems = null;
    }

    public void Release() => Close();
}
