using System.Text;

namespace Tarn;

public partial class ProgramConfig
{
    // A first line that is no version is logged and leaves the new record's defaults (0.0.0,
    // "editor"); the caller that happened to be first is not thrown at.
    internal static ProgramConfig Create()
    {
        Stream stream;
        try
        {
            stream = StreamingAssetLoad.GetFile(filename);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            stream = null;
        }
        if (stream == null)
            return new ProgramConfig { version = new Version(10, 0, 0) };

        try
        {
            var pc = new ProgramConfig();
            using (var reader = new StreamReader(stream, Encoding.UTF8, true))
                pc.Load(reader);
            return pc;
        }
        catch (Exception e)
        {
            Log.Error("{0} error!", filename);
            Log.Exception(e);
            return new ProgramConfig();
        }
    }
}
