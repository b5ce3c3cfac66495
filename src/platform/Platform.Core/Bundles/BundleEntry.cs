namespace Engine.Bundles;

/// <summary>One entry of a bundle's table: its asset path, kind and the place of its bytes in the bundle.</summary>
public readonly record struct BundleEntry(string Name, BundleKind Kind, uint Offset, uint Length);
