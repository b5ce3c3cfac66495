namespace Kp;

public static partial class GameSetting
{
    /// <summary>Graphics level.</summary>
    public enum Level
    {
        High = 0,
        Medium = 1,
        Low = 2,
    }

    /// <summary>Kinds of notification the player can choose.</summary>
    public enum MessageType
    {
        OrderComplete = 1,
        UpdateOver = 2,
        Fight = 3,
        Chat = 4,
    }

    /// <summary>The settings of one account. Only ownerid, the two volumes, level, lang and permission are stored.</summary>
    public class SettingConfig
    {
        public long ownerid;
        public bool isOpenMusic = true;
        public float musicVolume = 1;
        public bool isOpenMusicEffect = true;
        public float musicEffectVolume = 1;
        public bool isOpenVoice = true;
        public float voiceVolume = 1;
        public Level level = Level.High;
        public int lang = 40;
        public int permission;
        public List<SettingMessage> messages;
        public Dictionary<int, BattleState> battleStates;
    }

    public class SettingMessage
    {
        public MessageType type;
        public bool isSelect;
        public string desc;
    }

    public class BattleState
    {
        public int acc;
        public bool auto;
    }
}
