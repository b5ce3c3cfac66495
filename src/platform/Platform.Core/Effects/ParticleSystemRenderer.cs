namespace Engine;

/// <summary>The renderer of a <see cref="ParticleSystem"/> (its material and sorting order).</summary>
public class ParticleSystemRenderer : Renderer
{
}
