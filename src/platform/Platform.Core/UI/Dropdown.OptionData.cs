/*
 * Holds one dropdown entry by reference; Dropdown reads it when refreshing the caption or opening
 * the list, so later edits show only then.
 */
namespace Engine;

public partial class Dropdown
{
    /// <summary>One option: a text and/or an image.</summary>
    [Serializable]
    public class OptionData
    {
        public string? Text;
        public Sprite? Image;

        public OptionData() { }

        public OptionData(string? text) => Text = text;

        public OptionData(Sprite? image) => Image = image;

        public OptionData(string? text, Sprite? image)
        {
            Text = text;
            Image = image;
        }
    }
}
