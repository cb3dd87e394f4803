using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// The templates that draw the board: the cell with its checkerboard picture ("Slot"), the background region
/// ("BoardBackground"), the walls extension with its wall mesh ("Walls") and the deep level's edges
/// ("DeepLevelEdges"). Drawing order: the background, then the cell pictures, then the walls, all on the "Field"
/// layer under the chips.
/// </summary>
public static class BoardViewTemplates
{
    public const string cellName = "Slot";
    public const string backgroundName = "BoardBackground";
    public const string wallsName = "Walls";
    public const string deepEdgesName = "DeepLevelEdges";

    public const int backgroundOrder = 0;
    public const int cellOrder = 1;
    public const int wallsOrder = 2;
    public const int deepEdgesOrder = 3;
    /// <summary>The cell's highlight: over its picture and the walls, under the chips.</summary>
    public const int highlightOrder = 2;

    /// <summary>Thickness of the frame round the board, in cells.</summary>
    public const float frameThickness = 0.12f;

    /// <summary>Adds the templates to the content manager (and the extension's name to the level reader's catalogue).</summary>
    public static void Register(Content content)
    {
        content.Add(Cell());
        content.Add(Background());
        content.Add(Walls());
        content.Add(DeepEdges());
        if (TemplateCatalog.main is TemplateCatalog catalog)
            catalog.Add(TemplateKind.Extension, wallsName);
    }

    static int Field => SortingLayers.IdOf("Field");

    static SceneObject Cell()
    {
        var template = SceneObject.CreateTemplate(cellName);
        var slot = template.AddComponent<Slot>();
        var picture = template.CreateChild("Tile");
        var renderer = picture.AddComponent<SpriteRenderer>();
        renderer.sprite = BoardArt.LightCell;
        renderer.sortingLayerID = Field;
        renderer.sortingOrder = cellOrder;
        template.AddComponent<CellImage>().Setup(slot, renderer, BoardArt.LightCell, BoardArt.DarkCell);
        // The light tile that blinks over the cells a bomb's first explosion is about to hit.
        slot.SetHighlightTemplate(BoardTemplates.Highlight(highlightOrder));
        template.AddComponent<Animation>();
        template.AddComponent<ContentAnimator>().clips = ContentClips.Cell(cellName);
        return template;
    }

    static SceneObject Background() =>
        Region(backgroundName, BoardArt.Body, BoardArt.Frame, new SortingLayerAndOrder { layerID = Field, order = backgroundOrder }, frameThickness).SceneObject;

    /// <summary>A region of cells drawn as one mesh: a body tiled over the cells and a frame of the given thickness round it.</summary>
    internal static SlotRenderer Region(string name, Texture2D body, Texture2D frame, SortingLayerAndOrder sorting, float thickness)
    {
        var template = SceneObject.CreateTemplate(name);
        template.AddComponent<MeshFilter>();
        template.AddComponent<MeshRenderer>();
        var r = template.AddComponent<SlotRenderer>();
        var material = new Material(RegionShader.Name) { name = name, mainTexture = body };
        material.SetTexture(RegionShader.FrameTexture, frame);
        r.material = material;
        r.rewriteMaterial = true;
        r.sorting = sorting;
        BoardArt.DressBackground(r, thickness);
        return r;
    }

    static SceneObject Walls()
    {
        var template = SceneObject.CreateTemplate(wallsName);
        template.AddComponent<Wall>();
        template.AddComponent<MeshFilter>();
        template.AddComponent<MeshRenderer>();
        var r = template.AddComponent<BorderRenderer>();
        r.material = new Material { name = "Walls", mainTexture = BoardArt.Walls };
        r.sorting = new SortingLayerAndOrder { layerID = Field, order = wallsOrder };
        BoardArt.DressWalls(r);
        return template;
    }

    static SceneObject DeepEdges()
    {
        var template = SceneObject.CreateTemplate(deepEdgesName);
        var edges = template.AddComponent<DeepLevelEdges>();
        SpriteRenderer Part(SceneObject parent, string name, Sprite sprite, int order)
        {
            var o = parent.CreateChild(name);
            var r = o.AddComponent<SpriteRenderer>();
            r.sprite = sprite;
            r.drawMode = SpriteDrawMode.Sliced;
            r.size = Vector2.Zero;
            r.sortingLayerID = Field;
            r.sortingOrder = order;
            return r;
        }
        // The edge sizes are in edge units: one cell is 4.65 of them.
        var top = Part(template, "Top", BoardArt.Edge, deepEdgesOrder + 1);
        var bottom = Part(template, "Bottom", BoardArt.Edge, deepEdgesOrder + 1);
        float k = 0.7f / DeepLevelEdges.CellBorderSizeW;
        top.Transform.LocalScale = bottom.Transform.LocalScale = new Vector3(k, k, 1);
        var topShadow = Part(top.SceneObject, "Shadow", BoardArt.EdgeShadow, deepEdgesOrder);
        var bottomShadow = Part(bottom.SceneObject, "Shadow", BoardArt.EdgeShadow, deepEdgesOrder);
        edges.SetEdges(top, topShadow, bottom, bottomShadow);
        return template;
    }
}
