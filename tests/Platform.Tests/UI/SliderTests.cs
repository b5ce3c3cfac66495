/*
 * Checks that a Slider clamps its value to 0 to 1 and passes it on to the FillAmount of a child
 * image, or just keeps it when there is no such child.
 */
using Engine;
using Platform.Headless;

namespace Platform.Tests.UI;

public sealed class SliderTests
{
    [Fact]
    public void The_value_is_clamped_and_drives_the_fill_child()
    {
        using var engine = new HeadlessEngine();
        var bar = new SceneObject("bar");
        var fillObject = new SceneObject("Fill");
        // The slider is never handed this image; it has to find it below its own object.
        fillObject.Transform.Parent = bar.Transform;
        var fill = fillObject.AddComponent<Image>();
        fill.Type = ImageType.Filled;
        var slider = bar.AddComponent<Slider>();

        slider.Value = 0.25f;
        Assert.Equal(0.25f, fill.FillAmount);
        Assert.Same(fill, slider.Fill);
        // 3 is stored as 1, and the -1 further down empties the fill to 0.
        slider.Value = 3f;
        Assert.Equal(1f, slider.Value);
        Assert.Equal(1f, fill.FillAmount);
        slider.Value = -1f;
        Assert.Equal(0f, fill.FillAmount);
    }

    [Fact]
    public void Without_a_fill_the_value_is_kept()
    {
        using var engine = new HeadlessEngine();
        var slider = new SceneObject("bar").AddComponent<Slider>();
        slider.Value = 0.5f;
        Assert.Equal(0.5f, slider.Value);
        Assert.Null(slider.Fill);
    }
}
