using Engine;

namespace Tarn;

/// <summary>Makes bound resource loaders.</summary>
public static class Factory
{
    /// <summary>The <see cref="ResLoadComponent"/> of <paramref name="go"/>, added when it has none.</summary>
    public static IBindRes GetOrCreate(SceneObject go) => go.GetOrAddComponent<ResLoadComponent>();

    public static IBindRes CreateCustom() => new CustomResLoad();
}
