using System.Collections;
using System.Globalization;
using System.Text;
using Engine;
using Kp;

namespace Tarn;

public partial class StartInit
{
    /// <summary>The tips file of the pack: a header line, then one tip per line in the first tab-separated cell.</summary>
    public const string TipsFile = "Data/GameTips.txt";

    private static readonly System.Random s_tipRandom = new System.Random();

    /// <summary>Reads the tips once; <paramref name="lang"/> is not used, one file serves every language.</summary>
    private void InitTips(int lang)
    {
        if (Tips != null) return;
        Tips = new List<string>();
        Stream stream = null;
        StreamReader reader = null;
        try
        {
            stream = RALoad.GetStream(TipsFile);
            if (stream == null)
            {
                Log.Warning("{0} not find!", TipsFile);
                return;
            }
            reader = new StreamReader(stream, Encoding.UTF8, true);
            reader.ReadLine();
            string line;
            while ((line = reader.ReadLine()) != null)
            {
                int tab = line.IndexOf('\t');
                Tips.Add(tab < 0 ? line : line.Substring(0, tab));
            }
        }
        catch (Exception e)
        {
            // The tips read so far stay.
            Log.Error("{0} read error!", TipsFile);
            Log.Exception(e);
        }
        finally
        {
            reader?.Dispose();
            stream?.Dispose();
        }
    }

    // The glyphs of the tip and of its percentage are rasterised on a thread of their own before the status line
    // first shows them.
    private void PrepareStatusGlyphs(string tip)
    {
        if (text == null || text.Font is not { } font || tip.Length == 0) return;
        int size = text.FontSize;
        var style = text.FontStyle;
        var thread = new Thread(() =>
        {
            try
            {
                font.PrepareCharacters(tip + "0123456789.", size, style);
            }
            catch (Exception e)
            {
                // Only time is lost: the status line rasterises what it lacks.
                EngineLog.Warning("status line preparation stopped: " + e.Message);
            }
        })
        {
            IsBackground = true,
            Name = "Status glyphs",
        };
        thread.Start();
    }

    /// <summary>Shows one random tip with a bar that fills in about one second and stays at 99.9 percent.</summary>
    private IEnumerator CheckNotify()
    {
        if (enterText != null) enterText.SceneObject.SetActive(true);
        InitTips(GameSetting.current?.lang ?? GameSetting.GetLang());
        // Without tips the bar runs with an empty line.
        content = Tips.Count > 0 ? Tips[s_tipRandom.Next(Tips.Count)] ?? "" : "";
        PrepareStatusGlyphs(content);
        yield return null;

        float progress = 0;
        while (true)
        {
            progress += Time.DeltaTime;
            bool last = progress >= 1;
            progress = Mathf.Clamp(progress, 0, 0.999f);
            string percent = (progress * 100).ToString("0.0", CultureInfo.InvariantCulture);
            // Only {0} is replaced, so other braces in a tip show as they are instead of failing.
            UpdateSliderAndText(content.Replace("{0}", percent), progress, 1);
            if (last) yield break;
            yield return null;
        }
    }
}
