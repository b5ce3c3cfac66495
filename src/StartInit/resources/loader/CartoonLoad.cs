using System.Globalization;
using QON;

namespace Kp;

/// <summary>
/// Builds the rich text's frame animations from the sprite registry: every sprite whose path holds "/anim_" is one
/// frame, named "anim_" KEY "_" NUMBER, optionally followed by "#" and a delay in milliseconds.
/// </summary>
public static class CartoonLoad
{
    public static Dictionary<string, Cartoon> Cartoons;

    public static List<Cartoon> Alls;

    /// <summary>A frame of the build: its number from the file name and the rich text's frame.</summary>
    public class Frame
    {
        public int index;
        public Cartoon.Frame frame;
    }

    public static Cartoon Get(string name)
    {
        if (Cartoons == null) Init();
        return name != null && Cartoons.TryGetValue(name, out var c) ? c : null;
    }

    public static void GetAllCartoon(List<Cartoon> cartoons) => cartoons.AddRange(EnsureAll());

    // The sorted list of the animations handed out, built from the table once (the table too, when there is none).
    private static List<Cartoon> EnsureAll()
    {
        if (Cartoons == null) Init();
        if (Alls == null)
        {
            Alls = new List<Cartoon>(Cartoons.Values);
            Alls.Sort(Sorted);
        }
        return Alls;
    }

    /// <summary>Sets the delay of every frame of the listed animations to 1 / <paramref name="fps"/> (a rate of 0
    /// or less is ignored); applies to the animations that <see cref="Get"/> hands out, whether or not the list was
    /// asked for before.</summary>
    public static void SetFPS(int fps)
    {
        var all = EnsureAll();
        if (all.Count == 0 || fps <= 0) return;
        float delay = 1f / fps;
        foreach (var c in all)
            foreach (var f in c.frames)
                if (f != null) f.delay = delay;
    }

    /// <summary>The frame rate of the first frame of the first animation; 0 without one.</summary>
    public static int GetFPS()
    {
        var all = EnsureAll();
        if (all.Count == 0) return 0;
        var first = all[0].frames.Length > 0 ? all[0].frames[0] : null;
        if (first == null) return 0;
        return (int)(1f / first.delay + 0.5f);
    }

    internal static void Init()
    {
        var keys = new List<string>();
        var lists = new Dictionary<string, List<Frame>>();
        SpritesLoad.ForEach(sd =>
        {
            string path = sd.info.assetPath;
            if (path.IndexOf("/anim_", StringComparison.Ordinal) < 0) return;
            // One bad file name is logged and skipped; the other animations still build.
            if (!TryParse(path, out var key, out int number, out float delay))
            {
                Log.Error("anim sprite:{0} name error!", path);
                return;
            }
            if (!lists.TryGetValue(key, out var list))
            {
                list = new List<Frame>();
                lists.Add(key, list);
                keys.Add(key);
            }
            list.Add(new Frame { index = number, frame = new Cartoon.Frame { sprite = sd.GetQONSprite(), delay = delay } });
        });

        var table = new Dictionary<string, Cartoon>();
        foreach (var key in keys)
        {
            var list = lists[key];
            var c = new Cartoon { name = key };
            table.Add(key, c);
            int count = FrameCount(list);
            c.frames = new Cartoon.Frame[Math.Max(0, count)];
            if (count != list.Count) Log.Error("动画:{0},有漏桢!", key);
            foreach (var f in list) c.frames[f.index - 1] = f.frame;
            var first = c.frames.Length > 0 ? c.frames[0] : null;
            if (first?.sprite != null)
            {
                c.width = first.sprite.width;
                c.height = first.sprite.height;
            }
        }
        Cartoons = table;
        Alls = null;
    }

    // KEY runs from the sixth character to the last "_"; NUMBER (1 or more) to the last "#"; then MILLISECONDS.
    private static bool TryParse(string path, out string key, out int number, out float delay)
    {
        key = null;
        number = 0;
        delay = 0.1f;
        string file = path.Substring(path.LastIndexOf('/') + 1);
        int dot = file.LastIndexOf('.');
        if (dot >= 0) file = file.Substring(0, dot);
        int us = file.LastIndexOf('_');
        if (us < 5) return false;
        key = file.Substring(5, us - 5);
        int hash = file.LastIndexOf('#');
        string num = hash > us ? file.Substring(us + 1, hash - us - 1) : file.Substring(us + 1);
        if (!int.TryParse(num, NumberStyles.None, CultureInfo.InvariantCulture, out number) || number < 1) return false;
        if (hash > us)
        {
            if (!int.TryParse(file.Substring(hash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int ms)) return false;
            delay = ms * 0.001f;
        }
        return true;
    }

    internal static int Sorted(Cartoon x, Cartoon y)
    {
        bool xn = int.TryParse(x.name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int xi);
        bool yn = int.TryParse(y.name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int yi);
        if (xn && yn) return xi.CompareTo(yi);
        if (xn) return -1;
        if (yn) return 1;
        return string.Compare(x.name, y.name, StringComparison.CurrentCulture);
    }

    internal static int FrameCount(List<Frame> frames)
    {
        int max = -1;
        foreach (var f in frames) if (f.index > max) max = f.index;
        return max;
    }
}
