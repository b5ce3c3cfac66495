namespace Engine.Bundles;

/// <summary>A bundle, or one of its entries, is malformed.</summary>
public sealed class BundleFormatException : Exception
{
    public BundleFormatException(string message) : base(message) { }
}
