namespace UI
{
    /// <summary>The engine's canvas scaler under the framework's own type name; it adds and changes nothing.</summary>
    public class CanvasScaler : Engine.CanvasScaler
    {
    }
}
