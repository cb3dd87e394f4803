using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// A first scene: the camera, one chip drawn by code and a small overlay. The window opens on it until the game's own scenes exist.
/// </summary>
public static class DemoScene
{
    public static readonly Color32 ChipColor = new(220, 40, 40, 255);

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

        DemoOverlay.Build(world);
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
}
