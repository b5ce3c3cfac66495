namespace QON;

public partial class TextParser
{
    /// <summary>
    /// Shows <paramref name="text"/> literally in the starting style: no codes, tags, links, sprites or external
    /// nodes; only line feeds end lines. For text from players and servers.
    /// </summary>
    public void plain(Owner owner, string text, Config config, List<NodeBase> nodeList)
    {
        if (string.IsNullOrEmpty(text))
            return;
        if (config.font is null)
        {
            Engine.EngineLog.Error("TextParser pFont == null");
            return;
        }
        clear();
        mOwner = owner;
        d_nodeList = nodeList;
        startConfig = config;
        currentConfig = config;
        try
        {
            foreach (char c in text)
            {
                if (c == '\n')
                    save(true);
                else
                    d_text.Append(c);
            }
            save(false);
        }
        finally
        {
            clear();
        }
    }
}
