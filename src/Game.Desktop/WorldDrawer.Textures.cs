namespace Qelvar.Desktop;

public sealed partial class WorldDrawer
{
    /// <summary>The uploaded textures, shared with the overlay drawer (a texture is uploaded once).</summary>
    internal TextureCache Textures => _textures;
}
