namespace Tarn;

/// <summary>A <see cref="ResLoad"/> tied to no scene object; disposing it drops everything it holds.</summary>
public class CustomResLoad : ResLoad, IDisposable
{
    public void Dispose() => Release();
}
