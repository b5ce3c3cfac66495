using System.Collections;
using Engine;

/// <summary>
/// A debugging overlay drawn with the immediate-mode GUI: the last 60 lines posted to it and a list of keyed
/// values (one line per key). Any thread may post while the singleton exists (posts before are dropped); once
/// per frame the main thread moves the posts into the display lists. Only the game logic creates and feeds it:
/// the log facade does not write here. The overlay uses the GUI's current font (<see cref="Gui.Font"/>), which
/// must hold every script the lines use.
/// </summary>
public partial class ConsoleSelf : SingletonComponent<ConsoleSelf>
{
    private const int MaxLines = 60;

    private static readonly List<string> CacheList = new();
    private static readonly Dictionary<string, string> KeyToValue = new();

    private readonly LinkedList<string> AllTextList = new();
    private readonly List<string> TempText = new();
    private readonly Dictionary<string, string> AllKeyToValue = new();
    private Vector2 ScrollPosition;
    private bool IsShow;
    private Color currentColor = Color.Black;
    private bool IsKeyTextShow;

    /// <summary>False without an instance, else whether the component is enabled.</summary>
    public static bool GetEnabled() => sInstance != null && sInstance.Enabled;

    public static void SetEnabled(bool enable)
    {
        if (sInstance != null) sInstance.Enabled = enable;
    }

    /// <summary>Posts a line, formatted with <paramref name="args"/> when there are any (a malformed format posts
    /// the text as it stands).</summary>
    public static void AddText(string text, params object[] args)
    {
        if (!isCreate) return;
        string line = Format(text, args);
        lock (CacheList) CacheList.Add(line);
    }

    /// <summary>Moves the posted lines into <paramref name="ts"/>.</summary>
    public static void GetText(ref List<string> ts)
    {
        if (CacheList.Count == 0) return;
        lock (CacheList)
        {
            ts.AddRange(CacheList);
            CacheList.Clear();
        }
    }

    /// <summary>Posts the value of <paramref name="key"/>, replacing an earlier one.</summary>
    public static void AddKeyText(string key, string text, params object[] args)
    {
        if (!isCreate) return;
        string value = Format(text, args);
        lock (KeyToValue) KeyToValue[key] = value;
    }

    public static void RemoveKeyText(string key)
    {
        if (!isCreate) return;
        lock (KeyToValue) KeyToValue[key] = null;
    }

    /// <summary>Applies the posted values and removals to <paramref name="ts"/>.</summary>
    public static void GetText(Dictionary<string, string> ts)
    {
        if (KeyToValue.Count == 0) return;
        lock (KeyToValue)
        {
            foreach (KeyValuePair<string, string> pair in KeyToValue)
            {
                if (pair.Value != null) ts[pair.Key] = pair.Value;
                else ts.Remove(pair.Key);
            }
            KeyToValue.Clear();
        }
    }

    private void addText(string text, object[] args) => AddText(Format(text, args), Array.Empty<object>());

    private void ReadList()
    {
        TempText.Clear();
        List<string> temp = TempText;
        GetText(ref temp);
        for (int i = 0; i < TempText.Count; i++) AllTextList.AddLast(TempText[i]);
        while (AllTextList.Count > MaxLines) AllTextList.RemoveFirst();
    }

    protected override void OnEnabled() => StartRoutine(Transfer());

    private IEnumerator Transfer()
    {
        yield return null;
        while (true)
        {
            ReadList();
            GetText(AllKeyToValue);
            yield return null;
        }
    }

    private static string Format(string text, object[] args)
    {
        if (args == null || args.Length == 0 || text == null) return text;
        try { return string.Format(text, args); }
        catch (FormatException) { return text; }
    }

    /// <summary>The shown lines, oldest first (tests and tools).</summary>
    internal IReadOnlyCollection<string> Lines => AllTextList;

    /// <summary>The shown keyed values (tests and tools).</summary>
    internal IReadOnlyDictionary<string, string> Values => AllKeyToValue;
}
