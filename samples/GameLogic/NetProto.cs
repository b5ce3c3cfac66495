using Network.Protocol;

// The demo game server's messages, as the game logic declares them: bound by short name to the server's description.
namespace Hot.NetProto;

public enum GameItemKind
{
    Weapon,
    Armor,
    Potion,
}

public class LoginRequest
{
    public string account;
    public int version;
}

public class LoginReply : Result<string>
{
}

public class ItemListRequest
{
    public int count;
}

public class GameItem
{
    public int id;
    public string name;
    public GameItemKind kind;
}

public class GameItemList
{
    public List<GameItem> items = new();
}
