using System.Numerics;
using Qelvar.GameCore;
using Game.Tests.Support;

namespace Game.Tests.Presentation;

public class RenderingHelperTests
{
    static Sprite NewSprite(string name) => Sprite.Create(new Texture2D(4, 4, name), 4f, name);

    [Theory]
    [InlineData(false, 0.5f)]
    [InlineData(true, 1f)]
    public void Recolouring_a_sprite_takes_the_chip_tint_and_keeps_its_alpha_unless_told(bool changeAlpha, float alpha)
    {
        GameRun.NewWorld();
        var o = new SceneObject("chip");
        var sprite = o.AddComponent<SpriteRenderer>();
        sprite.color = new Color(1, 1, 1, 0.5f);
        var setter = o.AddComponent<SetSpriteColor>();
        setter.SetColor(ItemColor.Red, changeAlpha);
        Assert.Equal(new Color(0.85f, 0.11f, 0f, alpha), sprite.color);
        setter.SetColor(ItemColor.Universal, false);
        Assert.Equal(new Color(1, 1, 1, alpha), sprite.color);
    }

    [Fact]
    public void A_trail_takes_the_colour_at_both_ends_and_a_particle_system_as_its_start_colour()
    {
        GameRun.NewWorld();
        var trail = new SceneObject("t");
        trail.AddComponent<TrailRenderer>().endColor = Color.clear;
        var t = trail.AddComponent<SetSpriteColor>();
        t.target = SetSpriteColor.Target.TrailRenderer;
        t.SetColor(ItemColor.Blue, true);
        var tr = trail.GetComponent<TrailRenderer>()!;
        Assert.Equal(tr.startColor, tr.endColor);
        Assert.Equal(0.41f, tr.startColor.g, 4);
        var fx = new SceneObject("p");
        var ps = fx.AddComponent<ParticleSystem>();
        var p = fx.AddComponent<SetSpriteColor>();
        p.target = SetSpriteColor.Target.ParticleSystem;
        p.SetColor(ItemColor.Green, false);
        Assert.Equal(new Color(0.59f, 0.9f, 0.09f, 1f), ps.main.startColor);
        Assert.Equal(ps.main.startColor, p.color);
        Assert.Null(p.sprite);
    }

    [Fact]
    public void A_sprite_swapper_takes_the_first_entry_of_the_colour_and_keeps_its_sprite_without_one()
    {
        GameRun.NewWorld();
        var o = new SceneObject("glass");
        var renderer = o.AddComponent<SpriteRenderer>();
        var original = NewSprite("plain");
        renderer.sprite = original;
        var setter = o.AddComponent<SetSpriteColor>();
        setter.action = SetSpriteColor.Action.ChangeSprite;
        var red1 = NewSprite("red1");
        setter.sprites.Add(new(ItemColor.Red, red1));
        setter.sprites.Add(new(ItemColor.Red, NewSprite("red2")));
        setter.sprites.Add(new(ItemColor.Blue, null));
        setter.SetColor(ItemColor.Green, false);
        Assert.Same(original, renderer.sprite);
        setter.SetColor(ItemColor.Blue, false);
        Assert.Same(original, renderer.sprite);
        setter.SetColor(ItemColor.Red, false);
        Assert.Same(red1, renderer.sprite);
        Assert.Same(red1, setter.GetSprite(ItemColor.Red));
        Assert.Equal(Color.white, renderer.color);
    }

    [Fact]
    public void The_background_tint_reaches_its_target_after_its_delay_of_real_time_also_while_paused()
    {
        var world = GameRun.NewWorld();
        var o = new SceneObject("background");
        var image = o.AddComponent<SpriteRenderer>();
        image.color = Color.gray;
        var bg = o.AddComponent<ColoredBackground>();
        bg.emptyColor = Color.black;
        world.Step(0.1f);
        Assert.Equal(Color.gray, image.color);        // untouched until the first change
        world.Time.timeScale = 0f;
        ColoredBackground.SetTargetColor(Color.white, 0.5f);
        world.Step(0.15f);
        Assert.Equal(0.5f * 0.5f + 0.5f * 0.5f, image.color.r, 3);   // halfway from gray to the half-white target
        world.Step(0.15f);
        Assert.Equal(0.5f, image.color.r, 3);
        ColoredBackground.SetEmpty();
        world.RunFrames(4, 0.1f);
        Assert.Equal(Color.black, image.color);
    }

    [Fact]
    public void Linear_animation_with_a_velocity_turns_a_quarter_turn_per_second_of_its_time()
    {
        var world = GameRun.NewWorld();
        var o = new SceneObject("wheel");
        var a = o.AddComponent<LinearAnimatior>();
        a.rotZ = true;
        a.rotZvelocity = 90f;
        a.localTime = true;
        world.RunFrames(10, 0.1f);
        Assert.Equal(90f, o.Transform.LocalEulerAngles.Z, 2);
        a.realTime = true;
        world.Time.timeScale = 0f;
        world.RunFrames(5, 0.1f);
        Assert.Equal(135f, o.Transform.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void Linear_animation_swings_around_the_values_the_object_started_with()
    {
        var world = GameRun.NewWorld();
        var o = new SceneObject("bobber");
        o.LocalPosition = new Vector3(2, 3, 0);
        var sprite = o.AddComponent<SpriteRenderer>();
        sprite.color = new Color(1, 0, 0, 0.6f);
        var a = o.AddComponent<LinearAnimatior>();
        a.localTime = true;
        a.posY = true; a.posYampl = 1f; a.posYfreq = MathF.PI;            // one swing every two seconds
        a.alpha = true; a.alphaAmpl = 0.2f; a.alphaFreq = MathF.PI; a.alphaPhase = 0.5f;
        world.RunFrames(5, 0.1f);                                           // time 0.5
        Assert.Equal(4f, o.LocalPosition.Y, 3);
        Assert.Equal(2f, o.LocalPosition.X);
        Assert.Equal(0.6f, sprite.color.a, 3);                              // sin(pi) = 0
        Assert.Equal(1f, sprite.color.r);
    }

    [Fact]
    public void Sorting_is_given_to_the_renderer_of_the_chosen_kind_and_copies_change_their_own()
    {
        var world = GameRun.NewWorld();
        var template = SceneObject.CreateTemplate("chip");
        template.AddComponent<SpriteRenderer>();
        var set = template.AddComponent<SetSortingLayer>();
        set.type = SetSortingLayer.SortingLayerType.Sprite;
        set.sorting.layerID = SortingLayers.IdOf("Chips");
        set.sorting.order = 3;
        var a = World.Instantiate(template);
        var b = World.Instantiate(template);
        world.Step(0.1f);
        Assert.Equal(("Chips", 3), (a.GetComponent<SpriteRenderer>()!.sortingLayerName, a.GetComponent<SpriteRenderer>()!.sortingOrder));
        // A chip lifted to the overlay layer while it drops in leaves the others where they are.
        var setA = a.GetComponent<SetSortingLayer>()!;
        setA.sorting.layerID = SortingLayers.IdOf("UI");
        setA.Refresh();
        b.GetComponent<SetSortingLayer>()!.Refresh();
        Assert.Equal("UI", a.GetComponent<SpriteRenderer>()!.sortingLayerName);
        Assert.Equal("Chips", b.GetComponent<SpriteRenderer>()!.sortingLayerName);
        Assert.Equal(SortingLayers.IdOf("Chips"), set.sorting.layerID);

        var border = SceneObject.CreateTemplate("border");
        var templateRenderer = border.AddComponent<MeshRenderer>();
        var order = border.AddComponent<MeshSortingOrder>();
        order._layerID = SortingLayers.IdOf("Field");
        order._order = 7;
        var copy = World.Instantiate(border).GetComponent<MeshRenderer>()!;
        Assert.Equal(("Field", 7), (copy.sortingLayerName, copy.sortingOrder));
        Assert.Equal(0, templateRenderer.sortingOrder);
    }

    [Fact]
    public void Material_helpers_write_to_the_renderer_own_material_and_the_hsv_setter_leaves()
    {
        var world = GameRun.NewWorld();
        var shared = new Material();
        var o = new SceneObject("tile");
        o.Transform.LocalScale = new Vector3(2, 3, 1);
        var sprite = o.AddComponent<SpriteRenderer>();
        sprite.sprite = NewSprite("tile");
        sprite.sharedMaterial = shared;
        var helper = o.AddComponent<SpriteHelper>();
        var tex = new Texture2D(2, 2, "pattern");
        helper.SetTeture(tex);
        Assert.Same(tex, sprite.material.GetTexture("_Tex"));
        Assert.Equal(new Vector4(2, 3, 0, 0), sprite.material.GetVector("_Size"));
        Assert.False(shared.HasProperty("_Tex"));

        var template = SceneObject.CreateTemplate("tinted");
        template.AddComponent<SpriteRenderer>().sharedMaterial = shared;
        template.AddComponent<HSVSprite>().hue = 0.25f;
        var tinted = World.Instantiate(template);
        Assert.Equal(0.25f, tinted.GetComponent<SpriteRenderer>()!.material.GetFloat("_Hue"));
        Assert.False(shared.HasProperty("_Hue"));
        world.Step(0.1f);
        Assert.Null(tinted.GetComponent<HSVSprite>());
        Assert.NotNull(template.GetComponent<HSVSprite>());
    }

    [Fact]
    public void A_random_sprite_is_one_of_the_list()
    {
        var world = GameRun.NewWorld();
        HostRandom.InitState(3);
        var sprites = Enumerable.Range(0, 3).Select(i => NewSprite("s" + i)).ToList();
        var seen = new HashSet<Sprite>();
        for (int i = 0; i < 60; i++)
        {
            var o = new SceneObject("deco");
            o.AddComponent<SpriteRenderer>();
            o.AddComponent<SetRandomSprite>().sprites = sprites;
            world.Step(0.01f);
            seen.Add(o.GetComponent<SpriteRenderer>()!.sprite!);
        }
        Assert.Equal(sprites.ToHashSet(), seen);
        var empty = new SceneObject("none");
        var keep = NewSprite("keep");
        empty.AddComponent<SpriteRenderer>().sprite = keep;
        empty.AddComponent<SetRandomSprite>();
        world.Step(0.01f);
        Assert.Same(keep, empty.GetComponent<SpriteRenderer>()!.sprite);
    }
}
