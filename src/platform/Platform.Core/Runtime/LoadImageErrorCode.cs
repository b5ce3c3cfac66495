namespace Engine.Runtime;

/// <summary>Answer of the metadata hand-over of <see cref="HotUpdateRuntime"/>.</summary>
public enum LoadImageErrorCode
{
    /// <summary>The image is a valid managed module and was taken.</summary>
    OK = 0,

    /// <summary>Null, empty, truncated or not a portable executable image.</summary>
    InvalidImage = 1,

    /// <summary>A portable executable without managed metadata, or a module without an assembly manifest.</summary>
    NotAssembly = 2,

    /// <summary>A mode other than <see cref="HomologousImageMode.Consistent"/> or <see cref="HomologousImageMode.SuperSet"/>.</summary>
    InvalidMode = 3,
}
