using Engine.Media;

namespace Player.Tests.Infrastructure;

/// <summary>
/// The player in the window on the test display, saving a frame before and one after what a test does to it with
/// the pointer (frames 150 and 450 of 460). Without a window manager the 1280x720 window covers the virtual
/// screen from its top-left, so window and screen positions are the same; positions here are y up.
/// </summary>
internal sealed class SampleWindow : IDisposable
{
    private readonly PlayerProcess.Running _player;
    private readonly string[] _shots;
    private readonly IntPtr _x;
    private readonly DateTime _deadline = DateTime.UtcNow + PlayerProcess.Timeout;

    private SampleWindow(string dir, string[] extra)
    {
        string display = VirtualDisplay.Display!;
        _shots = new[] { Path.Combine(dir, "before.png"), Path.Combine(dir, "after.png") };
        var args = new List<string> { "--storage", Path.Combine(dir, "storage"), "--screenshot-at", "150", _shots[0],
            "--screenshot-at", "450", _shots[1], "--frames", "460" };
        args.AddRange(extra);
        _player = PlayerProcess.Start(new Dictionary<string, string> { ["DISPLAY"] = display }, args.ToArray());
        _x = X11.Connect(display);
        Assert.NotEqual(IntPtr.Zero, _x);
    }

    public static SampleWindow Start(string dir, params string[] extra) => new(dir, extra);

    /// <summary>The frame saved before what the test does.</summary>
    public SampleScreens.Shot Before() => Wait(0);

    /// <summary>The frame saved afterwards.</summary>
    public SampleScreens.Shot After() => Wait(1);

    public void MoveTo(int x, int y)
    {
        X11.MovePointer(_x, x, 720 - y);
        Thread.Sleep(100);
    }

    public void Press(int x, int y)
    {
        MoveTo(x, y);
        X11.Button(_x, 1, true);
        Thread.Sleep(150);
    }

    public void Release()
    {
        X11.Button(_x, 1, false);
        Thread.Sleep(100);
    }

    public void Click(int x, int y)
    {
        Press(x, y);
        Release();
    }

    /// <summary>A held press from one point to another in small steps, then the release.</summary>
    public void Drag(int x, int y, int toX, int toY)
    {
        Press(x, y);
        for (int i = 1; i <= 10; i++)
        {
            X11.MovePointer(_x, x + (toX - x) * i / 10, 720 - (y + (toY - y) * i / 10));
            Thread.Sleep(40);
        }
        Thread.Sleep(100);
        Release();
    }

    /// <summary>Waits for the player's end; it must end well.</summary>
    public void Finish()
    {
        var run = _player.WaitForExit(PlayerProcess.Timeout);
        Assert.False(run.TimedOut, run.Output);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Output}");
    }

    public void Dispose()
    {
        X11.Disconnect(_x);
        _player.Dispose();
    }

    private SampleScreens.Shot Wait(int index)
    {
        string file = _shots[index];
        while (!Decodes(file) && !_player.HasExited && DateTime.UtcNow < _deadline) Thread.Sleep(50);
        Assert.True(Decodes(file), $"frame {file} was saved: " + _player.Output);
        return SampleScreens.Read(file);
    }

    private static bool Decodes(string file)
    {
        try
        {
            return File.Exists(file) && ImageCodec.TryDecode(File.ReadAllBytes(file), out _, out _, out _);
        }
        catch (IOException)
        {
            return false;
        }
    }
}
