using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// A first scene: the camera, one chip drawn by code, a sample of the other drawing kinds (a coloured mesh, a
/// line, a sprite seen through a round mask) and a small overlay. The window opens on it with --demo.
/// </summary>
public static class DemoScene
{
    public static readonly Color32 ChipColor = new(220, 40, 40, 255);
    public static readonly Color32 MeshColor = new(40, 200, 60, 255);
    public static readonly Color32 LineColor = new(40, 80, 230, 255);
    public static readonly Color32 MaskedColor = new(250, 210, 30, 255);

    /// <summary>Where the samples stand, in world units (the camera looks at the origin, 5 units up and down).</summary>
    public static readonly Vector2 MeshCentre = new(-2f, 3f);
    public static readonly float LineY = -3f;
    public static readonly Vector2 MaskedCentre = new(2f, 3f);

    public static void Build(World world)
    {
        var cameraObject = new SceneObject("Camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographicSize = 5f;
        cameraObject.Transform.Position = new Vector3(0, 0, -10);

        var chip = new SceneObject("Chip");
        var renderer = chip.AddComponent<SpriteRenderer>();
        renderer.sprite = Sprite.Create(MakeDisc(128, ChipColor), 64f, "RedChip");
        renderer.sortingLayerName = "Chips";

        // A square of two triangles, one unit wide.
        var quad = new SceneObject("Mesh");
        quad.Position = new Vector3(MeshCentre, 0);
        var mesh = new Mesh("square")
        {
            vertices = [new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0)],
        };
        mesh.triangles = [0, 1, 2, 0, 2, 3];
        mesh.uv = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)];
        mesh.RecalculateNormals();
        quad.AddComponent<MeshFilter>().sharedMesh = mesh;
        var meshRenderer = quad.AddComponent<MeshRenderer>();
        meshRenderer.sharedMaterial = new Material { color = MeshColor };
        meshRenderer.sortingLayerName = "Field";

        var line = new SceneObject("Line").AddComponent<LineRenderer>();
        line.points = [new(-2f, LineY, 0), new(0f, LineY, 0), new(2f, LineY, 0)];
        line.startWidth = line.endWidth = 0.3f;
        line.startColor = line.endColor = LineColor;
        line.sortingLayerName = "Effects";

        // A square seen only inside a disc smaller than itself.
        var masked = new SceneObject("Masked");
        masked.Position = new Vector3(MaskedCentre, 0);
        var square = masked.AddComponent<SpriteRenderer>();
        square.sprite = Sprite.Create(MakeSquare(120, new Color32(255, 255, 255, 255)), 100f, "Square");
        square.color = MaskedColor;
        square.maskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        var mask = masked.CreateChild("Mask").AddComponent<SpriteMask>();
        mask.sprite = Sprite.Create(MakeDisc(80, new Color32(255, 255, 255, 255)), 100f, "MaskDisc");

        DemoOverlay.Build(world);
        BuildAudio(world);
    }

    /// <summary>The boot object's audio service as the game will have it: the music, a pool of four sources and the kit sound table.</summary>
    static void BuildAudio(World world)
    {
        var boot = new SceneObject("Loader");
        var loader = boot.AddComponent<Loader>();
        var music = boot.AddComponent<AudioSource>();
        music.loop = true;
        music.volume = 0.5f;
        var pool = Enumerable.Range(0, 4).Select(_ => boot.AddComponent<AudioSource>()).ToList();
        var bundles = loader.BundleManager ??= BundleManager.WithoutPackages();
        GameSounds.AddTo(bundles);
        loader.AudioManager = new AudioManager(bundles, music, pool);
        boot.AddComponent<AudioAssistant>().sounds = GameSounds.Table();
        foreach (var button in world.FindObjectsOfType<Button>()) button.SceneObject.AddComponent<ButtonSound>();
    }

    /// <summary>A filled disc with a soft edge on a transparent square.</summary>
    public static Texture2D MakeDisc(int size, Color32 color)
    {
        var tex = new Texture2D(size, size, "disc");
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                float alpha = Math.Clamp(r - 1 - d, 0f, 1f);
                tex.SetPixel(x, y, new Color32(color.r, color.g, color.b, (byte)(alpha * color.a)));
            }
        tex.Apply();
        return tex;
    }

    public static Texture2D MakeSquare(int size, Color32 color)
    {
        var tex = new Texture2D(size, size, "square");
        Array.Fill(tex.Pixels, color);
        tex.Apply();
        return tex;
    }
}
