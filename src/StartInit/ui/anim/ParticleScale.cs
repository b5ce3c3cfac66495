using Engine;

/// <summary>Gives every active particle system on its object and below the uniform local scale <see cref="scale"/>, each frame.</summary>
public class ParticleScale : Behaviour
{
    public float scale;

    protected override void OnUpdate() => Set();

    public void Set()
    {
        foreach (ParticleSystem ps in GetComponentsInChildren<ParticleSystem>(false))
            ps.Transform.LocalScale = new Vector3(scale, scale, scale);
    }
}
