using Engine;

namespace Kp;

/// <summary>Sets the UI text of its object from a text key when the component is created.</summary>
public class LangText : Behaviour
{
    /// <summary>The text key (scene data); digit-only keys are translated too.</summary>
    public string langId = "";

    protected override void OnCreated()
    {
        if (string.IsNullOrEmpty(langId))
            return;
        var text = GetComponent<Text>();
        if (text)
            text.Content = Lang.To(langId, false);
    }
}
