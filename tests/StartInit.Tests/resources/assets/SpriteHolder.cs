using Engine;

namespace Tarn.Tests;

/// <summary>The component the sample login template puts on its logo.</summary>
public sealed class SpriteHolder : Behaviour
{
    public Sprite sprite;
}
