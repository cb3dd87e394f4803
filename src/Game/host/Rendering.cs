using System.Numerics;

namespace Qelvar.GameCore;

public enum TextureWrapMode { Clamp, Repeat }

/// <summary>Pixels made by code (or read from a file), drawn by the backend. Bump <see cref="Version"/> after edits.</summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        Name = name;
        _pixels = new Color32[width * height];
    }

    /// <summary>
    /// A texture painted by code at the first read of its pixels: a headless run that never draws or reads it never
    /// paints it.
    /// </summary>
    public Texture2D(int width, int height, string name, Action<Texture2D> paint) : this(width, height, name) => _paint = paint;

    readonly Color32[] _pixels;
    Action<Texture2D>? _paint;
    bool _painting;

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Row-major pixels, row 0 at the bottom (as world space: y grows upwards).</summary>
    public Color32[] Pixels
    {
        get
        {
            if (Volatile.Read(ref _paint) is not null) PaintNow();
            return _pixels;
        }
    }

    void PaintNow()
    {
        // Art is shared by every world: the first reader paints it while the others wait; the painter's own reads
        // see the pixels as they stand.
        lock (_pixels)
        {
            var paint = _paint;
            if (paint is null || _painting) return;
            _painting = true;
            try
            {
                paint(this);
            }
            finally
            {
                _painting = false;
                Volatile.Write(ref _paint, null);
            }
        }
    }

    public int Version { get; private set; }
    public bool Smooth { get; set; } = true;
    /// <summary>Whether texture coordinates outside 0..1 repeat the picture (tiled meshes) or hold its edge.</summary>
    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Clamp;

    public Color32 GetPixel(int x, int y) => Pixels[y * Width + x];
    public void SetPixel(int x, int y, Color32 c) => Pixels[y * Width + x] = c;
    /// <summary>Whether the texture's painting by code is still to come (at the first read of its pixels).</summary>
    internal bool PaintPending => Volatile.Read(ref _paint) is not null && !_painting;

    /// <summary>Writes a pixel while the texture is being painted (its painting is under way, so no read may start it).</summary>
    internal void PaintPixel(int x, int y, Color32 c) => _pixels[y * Width + x] = c;
    public void Apply() => Version++;

    /// <summary>Backend data (the uploaded GPU texture); the game never touches it.</summary>
    public object? BackendHandle { get; set; }
    public int BackendVersion { get; set; } = -1;
}

/// <summary>A rectangle of a texture with a pivot, measured in world units by pixels per unit.</summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, RectF rect, Vector2 pivot, float pixelsPerUnit = 100f, string name = "")
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Name = name;
    }

    /// <summary>A sprite of a whole texture, centred.</summary>
    public static Sprite Create(Texture2D texture, float pixelsPerUnit = 100f, string? name = null) =>
        new(texture, new RectF(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit, name ?? texture.Name);

    public string Name { get; set; }
    public Texture2D Texture { get; }
    /// <summary>The pixel rectangle in the texture (x, y from the bottom left).</summary>
    public RectF Rect { get; }
    /// <summary>The pivot as a fraction of the rectangle (0.5, 0.5 is the centre).</summary>
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; set; }

    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);
    public override string ToString() => Name;
}

/// <summary>A float rectangle: position of the lower left corner and size.</summary>
public struct RectF : IEquatable<RectF>
{
    public float x, y, width, height;

    public RectF(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }

    public float X => x;
    public float Y => y;
    public float Width => width;
    public float Height => height;
    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width / 2, y + height / 2);
    public Vector2 size => new(width, height);
    public Vector2 position => new(x, y);

    public bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;

    public bool Equals(RectF o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override bool Equals(object? obj) => obj is RectF r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(x, y, width, height);
    public static bool operator ==(RectF a, RectF b) => a.Equals(b);
    public static bool operator !=(RectF a, RectF b) => !a.Equals(b);
    public override string ToString() => FormattableString.Invariant($"(x:{x:F2}, y:{y:F2}, width:{width:F2}, height:{height:F2})");
}

/// <summary>Named sorting layers, drawn in the order listed here.</summary>
public static class SortingLayers
{
    static readonly List<string> _names = ["Background", "Default", "Field", "Chips", "Effects", "UI", "Overlay", "AboveUI"];

    public static IReadOnlyList<string> Names => _names;

    /// <summary>The id of a layer by name; unknown names give the "Default" layer.</summary>
    public static int IdOf(string name)
    {
        int i = _names.IndexOf(name);
        return i >= 0 ? i : _names.IndexOf("Default");
    }

    public static string NameOf(int id) => id >= 0 && id < _names.Count ? _names[id] : "Default";

    /// <summary>The drawing rank of a layer id (here the id itself).</summary>
    public static int Rank(int id) => id;
}

/// <summary>Base of everything drawn in the world.</summary>
public abstract class Renderer : Component
{
    /// <summary>Its place in its world's draw list, -1 while it is not drawn.</summary>
    internal int DrawIndex = -1;

    public int sortingLayerID = SortingLayers.IdOf("Default");
    public int sortingOrder;

    public string sortingLayerName
    {
        get => SortingLayers.NameOf(sortingLayerID);
        set => sortingLayerID = SortingLayers.IdOf(value);
    }

    /// <summary>The material shared with every copy of the template (an asset).</summary>
    public Material? sharedMaterial;

    Material? _ownMaterial;

    /// <summary>This renderer's own material: a copy of the shared one, made on first use, so changes stay here.</summary>
    public Material material
    {
        get => _ownMaterial ??= sharedMaterial is null ? new Material() : new Material(sharedMaterial);
        set => _ownMaterial = value;
    }

    /// <summary>The material the backend draws with: the renderer's own one once made, else the shared one.</summary>
    public Material? DrawMaterial => _ownMaterial ?? sharedMaterial;

    /// <summary>Whether the backend draws it now.</summary>
    public bool IsVisible => IsActiveAndEnabled;

    /// <summary>The world-space box around what it draws.</summary>
    public virtual Bounds bounds => new(Transform.Position, Vector3.Zero);
}

public enum SpriteDrawMode { Simple, Sliced, Tiled }

/// <summary>How a sprite renderer meets sprite masks.</summary>
public enum SpriteMaskInteraction { None, VisibleInsideMask, VisibleOutsideMask }

/// <summary>Draws a sprite at its object's transform.</summary>
public class SpriteRenderer : Renderer, IColorTarget
{
    public Sprite? sprite;
    public Color color = Color.white;
    public bool flipX;
    public bool flipY;
    public SpriteDrawMode drawMode = SpriteDrawMode.Simple;
    /// <summary>The drawn size in world units for sliced and tiled sprites.</summary>
    public Vector2 size = Vector2.One;

    public SpriteMaskInteraction maskInteraction;

    Color IColorTarget.TargetColor { get => color; set => color = value; }

    /// <summary>The drawn rectangle in the object's own space (before flips).</summary>
    public RectF LocalRect
    {
        get
        {
            if (sprite is null) return default;
            var s = drawMode == SpriteDrawMode.Simple ? sprite.Size : size;
            return new RectF(-sprite.Pivot.X * s.X, -sprite.Pivot.Y * s.Y, s.X, s.Y);
        }
    }

    public override Bounds bounds
    {
        get
        {
            if (sprite is null) return new Bounds(Transform.Position, Vector3.Zero);
            var r = LocalRect;
            return Bounds.Around(Transform.LocalToWorld, new Vector3(r.xMin, r.yMin, 0), new Vector3(r.xMax, r.yMax, 0));
        }
    }

    /// <summary>The world-space size of what is drawn.</summary>
    public Vector2 BoundsSize
    {
        get
        {
            var s = sprite is null ? Vector2.Zero : drawMode == SpriteDrawMode.Simple ? sprite.Size : size;
            var scale = Transform.LossyScale;
            return new Vector2(MathF.Abs(s.X * scale.X), MathF.Abs(s.Y * scale.Y));
        }
    }
}

/// <summary>The screen of the game window (set by the backend; headless defaults to a portrait phone).</summary>
public static class Screen
{
    public static int width { get; set; } = 540;
    public static int height { get; set; } = 960;
    public static float dpi { get; set; } = 96f;
    /// <summary>The safe area in pixels; by default the whole screen.</summary>
    public static RectF safeArea
    {
        get => _safeArea ?? new RectF(0, 0, width, height);
        set => _safeArea = value;
    }

    static RectF? _safeArea;
    public static int sleepTimeout { get; set; }

    /// <summary>The safe area follows the whole screen again.</summary>
    public static void ResetSafeArea() => _safeArea = null;

    /// <summary>The device's orientation; the desktop reports a wide window as landscape-left.</summary>
    public static ScreenOrientation orientation { get; set; } = ScreenOrientation.Portrait;
}

public enum ScreenOrientation { Unknown = 0, Portrait = 1, PortraitUpsideDown = 2, LandscapeLeft = 3, LandscapeRight = 4 }

/// <summary>An orthographic camera looking down the z axis.</summary>
public sealed class Camera : Component
{
    public float orthographicSize = 5f;
    public Color backgroundColor = new(0.1f, 0.12f, 0.2f, 1f);
    public float depth;
    /// <summary>The part of the screen it draws into, in 0..1 of the screen.</summary>
    public RectF rect = new(0, 0, 1, 1);

    static Camera? _main { get => _mainOfWorld.Value; set => _mainOfWorld.Value = value; }

    static readonly PerWorldValue<Camera?> _mainOfWorld = new();

    /// <summary>The first enabled camera of the current world tagged "MainCamera", else its first enabled camera.</summary>
    public static Camera? main
    {
        get
        {
            if (_main.IsAlive() && ReferenceEquals(_main!.World, World.Current) && _main.IsActiveAndEnabled) return _main;
            var all = World.Current.FindObjectsOfType<Camera>();
            _main = all.FirstOrDefault(c => c.Tag == "MainCamera") ?? all.FirstOrDefault();
            return _main;
        }
    }

    public float PixelWidth => Screen.width * rect.width;
    public float PixelHeight => Screen.height * rect.height;
    public float aspect => PixelHeight <= 0 ? 1f : PixelWidth / PixelHeight;

    /// <summary>World units per screen pixel.</summary>
    public float UnitsPerPixel => PixelHeight <= 0 ? 0f : 2f * orthographicSize / PixelHeight;

    /// <summary>A world point to screen pixels (origin bottom left, y up), z = distance from the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var cam = Transform.Position;
        float upp = UnitsPerPixel;
        if (upp <= 0) return Vector3.Zero;
        float x = (world.X - cam.X) / upp + PixelWidth / 2 + Screen.width * rect.x;
        float y = (world.Y - cam.Y) / upp + PixelHeight / 2 + Screen.height * rect.y;
        return new Vector3(x, y, world.Z - cam.Z);
    }

    /// <summary>A screen point (pixels, origin bottom left) to the world; z is the distance in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var cam = Transform.Position;
        float upp = UnitsPerPixel;
        float x = (screen.X - Screen.width * rect.x - PixelWidth / 2) * upp + cam.X;
        float y = (screen.Y - Screen.height * rect.y - PixelHeight / 2) * upp + cam.Y;
        return new Vector3(x, y, cam.Z + screen.Z);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return new Vector3(PixelWidth <= 0 ? 0 : (s.X - Screen.width * rect.x) / PixelWidth, PixelHeight <= 0 ? 0 : (s.Y - Screen.height * rect.y) / PixelHeight, s.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport) =>
        ScreenToWorldPoint(new Vector3(viewport.X * PixelWidth + Screen.width * rect.x, viewport.Y * PixelHeight + Screen.height * rect.y, viewport.Z));
}
