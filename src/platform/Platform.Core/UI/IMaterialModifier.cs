namespace Engine;

/// <summary>
/// A component beside a graphic that replaces the material it draws with. Called in component order on the
/// graphic's object when the material is rebuilt; each one receives what the previous one answered.
/// </summary>
public interface IMaterialModifier
{
    Material GetModifiedMaterial(Material baseMaterial);
}
