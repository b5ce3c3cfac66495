using System.Text;
using Tarn;

public abstract partial class DownFullData
{
    /// <summary>
    /// The version file: the archive's version, a TAB, and its MD5 in lower-case hexadecimal. Line breaks and
    /// blanks around the fields are not part of them, so a file saved with a final line break still matches.
    /// </summary>
    public class VersionInfo
    {
        public string text;
        public Version version;
        public string md5;

        /// <summary>A readable version and an MD5 that can name the download.</summary>
        public bool IsValid => version != null && !string.IsNullOrEmpty(md5) && SafeName.IsPlain(md5);

        public void LoadByText(string text)
        {
            this.text = text;
            version = null;
            md5 = null;
            if (text == null) return;
            // A file saved with a byte-order mark is read as the same file.
            var parts = text.TrimStart('\uFEFF').Split('\t');
            if (parts.Length < 2) return;
            XTools.VersionText.TryParse(parts[0].Trim(), out version);
            md5 = parts[1].Trim();
        }

        public void LoadByBytes(byte[] bytes) => LoadByText(bytes == null ? null : Encoding.UTF8.GetString(bytes));

        public void LoadByFile(string path) => LoadByText(File.ReadAllText(path, Encoding.UTF8));
    }
}
