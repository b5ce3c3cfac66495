namespace Kp;

public static partial class GameSetting
{
    /// <summary>Makes the record of account id current; a new account gets a copy of <see cref="defaultConfig"/>. Nothing is saved.</summary>
    public static void SetLoginEnd(long id)
    {
        if (!configs.TryGetValue(id, out var config))
        {
            config = new SettingConfig();
            CopyTo(config, defaultConfig);
            config.ownerid = id;
            configs.Add(id, config);
        }
        current = config;
    }

    /// <summary>The language to load texts for: always 40 (simplified Chinese), whatever is stored.</summary>
    public static int GetLang() => 40;

    public static void SetLang(int lang, bool isSave = false)
    {
        current.lang = lang;
        if (isSave)
            Save();
    }

    public static float GetMusic() => current.musicVolume;

    public static void SetBgMusic(float v, bool isSave = false)
    {
        current.musicVolume = v;
        OnMusicChange?.Invoke();
        if (isSave)
            Save();
    }

    /// <summary>Sets the music volume without saving.</summary>
    public static void SetMusicVolume(float value)
    {
        current.musicVolume = value;
        OnMusicChange?.Invoke();
    }

    public static bool GetMusicEnable() => current.isOpenMusic && current.musicVolume > 0;

    public static void SetMusicEnable(bool value, bool isSave = false)
    {
        current.isOpenMusic = value;
        OnMusicChange?.Invoke();
        if (isSave)
            Save();
    }

    public static float GetSound() => current.musicEffectVolume;

    public static void SetSound(float v, bool isSave = false)
    {
        current.musicEffectVolume = v;
        if (isSave)
            Save();
    }

    public static bool GetMusicEffectEnable() => current.isOpenMusicEffect && current.musicEffectVolume > 0;

    public static void SetMusicEffectEnable(bool value, bool isSave = false)
    {
        current.isOpenMusicEffect = value;
        OnMusicChange?.Invoke();
        if (isSave)
            Save();
    }

    /// <summary>The notification choices; a record without any gets the four defaults, stored and saved.</summary>
    public static List<SettingMessage> GetMessages()
    {
        if (current.messages != null && current.messages.Count > 0)
            return current.messages;
        var list = new List<SettingMessage>
        {
            new SettingMessage { type = MessageType.OrderComplete, isSelect = false, desc = Lang.To("资源领取", true) },
            new SettingMessage { type = MessageType.UpdateOver, isSelect = false, desc = Lang.To("升级完成", true) },
            new SettingMessage { type = MessageType.Fight, isSelect = false, desc = Lang.To("远征决斗,公会战", true) },
            new SettingMessage { type = MessageType.Chat, isSelect = false, desc = Lang.To("好友私聊", true) },
        };
        SetMessage(list, true);
        return list;
    }

    public static void SetMessage(List<SettingMessage> messages, bool isSave = false)
    {
        current.messages = messages;
        if (isSave)
            Save();
    }

    /// <summary>Replaces the first entry of the same type, else appends.</summary>
    public static void SetMessage(SettingMessage message, bool isSave = false)
    {
        current.messages ??= new List<SettingMessage>();
        int i = current.messages.FindIndex(m => m.type == message.type);
        if (i >= 0)
            current.messages[i] = message;
        else
            current.messages.Add(message);
        if (isSave)
            Save();
    }

    /// <summary>The per-battle-type switches, or a new empty map that is not stored in the record.</summary>
    public static Dictionary<int, BattleState> GetBattleStates()
        => current.battleStates ?? new Dictionary<int, BattleState>();

    public static void SetBattleState(int type, bool auto, int acc, bool isSave = false)
    {
        current.battleStates ??= new Dictionary<int, BattleState>();
        if (current.battleStates.TryGetValue(type, out var state))
        {
            state.auto = auto;
            state.acc = acc;
        }
        else
        {
            current.battleStates.Add(type, new BattleState { auto = auto, acc = acc });
        }
        if (isSave)
            Save();
    }

    public static Level GetLevel() => current.level;

    /// <summary>
    /// The render size for a level: the screen size, on Android scaled by 0.9 (Medium) or 0.8
    /// (Low); a height below 432 becomes 432 at the screen's ratio. Also makes value the current level.
    /// While the screen facts are not known yet (a side of 0), the size is 0 by 0.
    /// </summary>
    public static void GetResolutionSize(Level value, out int w, out int h)
    {
        current.level = value;
        if (ScreenInfo.width <= 0 || ScreenInfo.height <= 0)
        {
            w = h = 0;
            return;
        }
        float width = ScreenInfo.width;
        float height = ScreenInfo.height;
        if (IsAndroid && value != Level.High)
        {
            float scale = value == Level.Medium ? 0.9f : 0.8f;
            width *= scale;
            height *= scale;
        }
        if (height < 432)
        {
            width = (float)ScreenInfo.width / ScreenInfo.height * 432;
            height = 432;
        }
        w = (int)width;
        h = (int)height;
    }

    /// <summary>Makes <paramref name="value"/> the current level and sizes the screen for it; while the screen
    /// facts are still 0 by 0 only the level is kept.</summary>
    public static void SetResolution(Level value)
    {
        GetResolutionSize(value, out int w, out int h);
        if (w <= 0 || h <= 0)
            return;
        if (Engine.Screen.Width != w || Engine.Screen.Height != h)
            Engine.Screen.SetResolution(w, h, true);
    }

    // Tests stand in for an Android device; null asks the engine.
    internal static bool? s_androidOverride;

    static bool IsAndroid => s_androidOverride ?? Engine.App.Platform == Engine.RuntimePlatform.Android;

    static void CopyTo(SettingConfig x, SettingConfig y)
    {
        x.isOpenMusic = y.isOpenMusic;
        x.musicVolume = y.musicVolume;
        x.isOpenMusicEffect = y.isOpenMusicEffect;
        x.musicEffectVolume = y.musicEffectVolume;
        x.isOpenVoice = y.isOpenVoice;
        x.voiceVolume = y.voiceVolume;
        x.level = y.level;
        x.lang = y.lang;
        x.messages = y.messages;
    }
}
