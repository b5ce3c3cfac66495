namespace Tarn;

public partial class ProgramConfig
{
    static ProgramConfig Create()
    {
        var pc = new ProgramConfig();
        pc.version = new Version(10, 0, 0);
        return pc;
    }
}
