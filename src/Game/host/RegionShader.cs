namespace Qelvar.GameCore;

/// <summary>
/// The drawing rule of region meshes (the board background and other cell regions): faces whose second texture
/// channel is (-1, 0) show the material's main texture through the first channel (in cell units, so the texture
/// should repeat); the others show the frame texture through the second channel.
/// </summary>
public static class RegionShader
{
    public const string Name = "Region/BodyAndFrame";
    /// <summary>The material's frame texture.</summary>
    public const string FrameTexture = "_BorderTex";
}
