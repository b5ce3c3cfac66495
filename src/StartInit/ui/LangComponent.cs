using Engine;
using Kp.UI.State;

namespace Tarn;

/// <summary>
/// Re-applies the current language to a list of UI components. Texts and image sprites are
/// translated from the first non-empty value seen, so <see cref="Set"/> can run after every switch;
/// the texts and sprites of state roots are translated from the values they hold.
/// </summary>
public class LangComponent : Behaviour
{
    /// <summary>The components to translate (scene data): UI texts, images, buttons, state roots and dropdowns; other kinds are left alone.</summary>
    public Component[] objs;

    /// <summary>The components that <see cref="UpdateAll"/> refreshes; filled by the game logic.</summary>
    public static List<LangComponent> Activites = new List<LangComponent>();

    Dictionary<Text, string> normalText = new Dictionary<Text, string>();
    Dictionary<Image, Sprite> normalImage = new Dictionary<Image, Sprite>();
    Dictionary<Dropdown.OptionData, string> optionNormal = new Dictionary<Dropdown.OptionData, string>();

    /// <summary>Calls <see cref="Set"/> on every member of <see cref="Activites"/> that still exists, in order.</summary>
    public static void UpdateAll()
    {
        for (int i = 0; i < Activites.Count; i++)
        {
            var c = Activites[i];
            if (c)
                c.Set();
        }
    }

    public void Set()
    {
        if (objs == null)
            return;
        foreach (var obj in objs)
        {
            if (!obj)
                continue;
            if (obj is Text text)
            {
                if (!normalText.TryGetValue(text, out string source))
                {
                    source = text.Content;
                    if (!string.IsNullOrEmpty(source))
                        normalText[text] = source;
                }
                text.Content = Lang.To(source, true);
            }
            else if (obj is Image image)
            {
                if (!normalImage.TryGetValue(image, out Sprite source))
                {
                    source = image.Sprite;
                    if (source)
                        normalImage[image] = source;
                }
                image.Sprite = Kp.SpritesLoad.LangTo(source);
            }
            else if (obj is Button button)
            {
                // The sprites in place are mapped; nothing is remembered.
                var states = button.SpriteState;
                states.HighlightedSprite = Kp.SpritesLoad.LangTo(states.HighlightedSprite);
                states.PressedSprite = Kp.SpritesLoad.LangTo(states.PressedSprite);
                states.SelectedSprite = Kp.SpritesLoad.LangTo(states.SelectedSprite);
                states.DisabledSprite = Kp.SpritesLoad.LangTo(states.DisabledSprite);
                button.SpriteState = states;
            }
            else if (obj is StateRoot root)
            {
                SetStates(root);
            }
            else if (obj is Dropdown dropdown)
            {
                SetOptions(dropdown);
            }
        }
    }

    // Option texts are translated from the first non-empty text seen; their images are mapped in place.
    void SetOptions(Dropdown dropdown)
    {
        var options = dropdown.Options;
        if (options == null)
            return;
        foreach (var option in options)
        {
            if (option == null)
                continue;
            if (!optionNormal.TryGetValue(option, out string source))
            {
                source = option.Text;
                if (!string.IsNullOrEmpty(source))
                    optionNormal[option] = source;
            }
            option.Text = Lang.To(source, true);
            option.Image = Kp.SpritesLoad.LangTo(option.Image);
        }
        dropdown.Options = options;
    }

    // The values in place are mapped: a state root is translated from what it holds now.
    static void SetStates(StateRoot root)
    {
        if (root.elements == null)
            return;
        foreach (var element in root.elements)
        {
            if (element?.stateData == null)
                continue;
            foreach (var data in element.stateData)
            {
                if (data == null)
                    continue;
                data.strValue = Lang.To(data.strValue, true);
                if (data.obj is Sprite sprite)
                    data.obj = Kp.SpritesLoad.LangTo(sprite);
            }
        }
    }

    protected override void OnDestroyed() => Activites.Remove(this);
}
