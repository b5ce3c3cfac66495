namespace Engine;

/// <summary>
/// A progress bar: <see cref="Value"/> (0..1) is the fill amount of the <see cref="Fill"/> image. Without a fill set,
/// the slider takes the image of its child object named "Fill" (the first found, inactive ones included).
/// </summary>
public sealed class Slider : Behaviour
{
    private float _value;

    /// <summary>The image that shows the value; usually a filled image.</summary>
    public Image? Fill;

    /// <summary>The value, clamped to 0..1.</summary>
    public float Value
    {
        get => _value;
        set
        {
            _value = Mathf.Clamp01(value);
            if (ResolveFill() is { } fill) fill.FillAmount = _value;
        }
    }

    protected internal override void OnCreated() => Value = _value;

    private Image? ResolveFill()
    {
        if (Fill) return Fill;
        if (IsDestroyed || SceneObject is null) return null;
        foreach (var image in SceneObject.GetComponentsInChildren<Image>(true))
        {
            if (image.SceneObject.Name == "Fill")
            {
                Fill = image;
                return image;
            }
        }
        return null;
    }
}
