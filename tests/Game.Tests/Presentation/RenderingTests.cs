using System.Numerics;
using Qelvar.GameCore;
using Game.Tests.Support;

namespace Game.Tests.Presentation;

public class RenderingTests
{
    [Fact]
    public void A_mesh_refuses_triangles_that_use_missing_vertices_and_recalculates_normals_towards_the_camera()
    {
        var mesh = new Mesh("quad");
        Assert.Throws<ArgumentException>(() => mesh.triangles = [0, 1, 2]);
        mesh.vertices = [new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0)];
        var bad = Assert.Throws<ArgumentException>(() => mesh.triangles = [0, 1, 4]);
        Assert.Contains("quad", bad.Message);
        Assert.Throws<ArgumentException>(() => mesh.triangles = [0, 1]);
        mesh.triangles = [0, 1, 2, 0, 2, 3];
        mesh.uv2 = [new(-1, 0), new(-1, 0), new(-1, 0), new(-1, 0)];
        mesh.RecalculateNormals();
        Assert.All(mesh.normals, n => Assert.Equal(new Vector3(0, 0, -1), n));
        Assert.Equal(new Vector3(1, 1, 0), mesh.bounds.size);
        Assert.Equal(Vector2.Zero, mesh.UvAt(2));
        Assert.Equal(Color.white, mesh.ColorAt(0));
        Assert.Throws<ArgumentException>(() => mesh.vertices = [Vector3.Zero]);
        mesh.Clear();
        Assert.Equal(0, mesh.vertexCount);
        mesh.vertices = [Vector3.Zero];
    }

    [Fact]
    public void A_renderer_gets_its_own_material_so_a_template_material_is_never_changed_by_a_copy()
    {
        var world = GameRun.NewWorld();
        var shared = new Material { color = Color.red };
        var template = SceneObject.CreateTemplate("t");
        template.AddComponent<MeshRenderer>().sharedMaterial = shared;
        var copy = World.Instantiate(template).GetComponent<MeshRenderer>()!;
        Assert.Same(shared, copy.DrawMaterial);
        copy.material.SetFloat("_Hue", 0.5f);
        copy.material.color = Color.blue;
        Assert.Equal(Color.red, shared.color);
        Assert.False(shared.HasProperty("_Hue"));
        Assert.Equal(0.5f, copy.DrawMaterial!.GetFloat("_Hue"));
        Assert.Equal(Vector2.One, copy.material.mainTextureScale);
    }

    static ParticleSystem Burst(uint seed, int count = 20)
    {
        var ps = new SceneObject("fx").AddComponent<ParticleSystem>();
        ps.Stop();
        ps.main.loop = false;
        ps.main.duration = 1f;
        ps.main.startLifetimeMultiplier = 0.5f;
        ps.main.startLifetimeMinFactor = 0.5f;
        ps.main.startSpeedMin = 1f;
        ps.emission.rateOverTime = 10f;
        ps.emission.bursts.Add(new ParticleBurst(0f, count));
        ps.randomSeed = seed;
        return ps;
    }

    [Fact]
    public void Particles_follow_from_the_seed_whatever_the_frame_times()
    {
        var world = GameRun.NewWorld();
        var a = Burst(7);
        var b = Burst(7);
        var c = Burst(8);
        a.Play(); b.Play(); c.Play();
        world.RunFrames(3, 0.11f);
        var fine = GameRun.NewWorld();
        var d = Burst(7);
        d.Play();
        fine.RunFrames(33, 0.01f);
        Assert.Equal(a.GetParticles(), b.GetParticles());
        Assert.NotEqual(a.GetParticles().Select(p => p.position), c.GetParticles().Select(p => p.position));
        Assert.Equal(a.particleCount, d.particleCount);
        for (int i = 0; i < a.particleCount; i++)
            Assert.True(Vector3.Distance(a.GetParticles()[i].position, d.GetParticles()[i].position) < 1e-3f);
    }

    [Fact]
    public void A_system_that_does_not_loop_stops_emitting_after_its_duration_and_stops_playing_with_its_last_particle()
    {
        var world = GameRun.NewWorld();
        var ps = Burst(1, 5);
        ps.Play();
        Assert.Equal(6, ps.particleCount);   // the burst and the first of the steady rate
        world.RunFrames(10, 0.1f);
        Assert.True(ps.isPlaying);
        Assert.False(ps.isEmitting);
        Assert.True(world.RunUntil(() => !ps.isPlaying, 20, 0.1f));
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);
        // Particles stay inside their lifetime: none outlives the longest start lifetime.
        Assert.True(world.Time.time <= 1f + 0.5f + 0.1f);
    }

    [Fact]
    public void Play_on_awake_starts_at_the_first_frame_with_the_settings_made_before_it_and_again_when_enabled()
    {
        var world = GameRun.NewWorld();
        var o = new SceneObject("fountain");
        var ps = o.AddComponent<ParticleSystem>();
        Assert.False(ps.isPlaying);
        ps.main.startColor = Color.red;
        ps.emission.bursts.Add(new ParticleBurst(0f, 3));
        world.Step(0.01f);
        Assert.True(ps.isPlaying);
        Assert.All(ps.GetParticles(), p => Assert.Equal(Color.red, p.color));
        o.SetActive(false);
        ps.Stop(ParticleSystemStopBehavior.StopEmittingAndClear);
        o.SetActive(true);
        Assert.True(ps.isPlaying);
    }

    [Fact]
    public void The_seed_can_be_set_only_while_stopped()
    {
        var world = GameRun.NewWorld();
        var ps = Burst(3);
        ps.Play();
        ps.randomSeed = 99;
        Assert.Equal(3u, ps.randomSeed);
        ps.Stop(ParticleSystemStopBehavior.StopEmittingAndClear);
        ps.randomSeed = 99;
        Assert.Equal(99u, ps.randomSeed);
        world.Step(0.1f);
    }

    [Fact]
    public void A_trail_keeps_the_points_of_its_time_and_clear_empties_it()
    {
        var world = GameRun.NewWorld();
        var o = new SceneObject("o");
        var trail = o.AddComponent<TrailRenderer>();
        trail.time = 0.35f;
        trail.minVertexDistance = 0.05f;
        for (int i = 0; i < 10; i++)
        {
            o.Position = new Vector3(i * 0.1f, 0, 0);
            world.Step(0.1f);
        }
        Assert.Equal(4, trail.positionCount);
        Assert.Equal(0.6f, trail.GetPosition(0).X, 4);
        trail.Clear();
        Assert.Equal(0, trail.positionCount);
        world.Step(0.1f);
        Assert.Equal(1, trail.positionCount);
    }

    [Fact]
    public void An_atlas_packs_pictures_without_overlap_and_keeps_their_pixels()
    {
        var atlas = new TextureAtlas("pkg");
        var sizes = new[] { (30, 20), (64, 64), (10, 50), (100, 8), (33, 33) };
        for (int i = 0; i < sizes.Length; i++)
        {
            var pic = new Texture2D(sizes[i].Item1, sizes[i].Item2);
            for (int p = 0; p < pic.Pixels.Length; p++) pic.Pixels[p] = new Color32((byte)i, (byte)(p % 251), 0, 255);
            atlas.Add("p" + i, pic, pixelsPerUnit: 50f);
        }
        var tex = atlas.Pack();
        var rects = atlas.Sprites.Values.Select(s => s.Rect).ToList();
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
                Assert.False(rects[i].xMin < rects[j].xMax && rects[j].xMin < rects[i].xMax && rects[i].yMin < rects[j].yMax && rects[j].yMin < rects[i].yMax);
        for (int i = 0; i < sizes.Length; i++)
        {
            var s = atlas["p" + i];
            Assert.Same(tex, s.Texture);
            Assert.Equal(new Vector2(sizes[i].Item1 / 50f, sizes[i].Item2 / 50f), s.Size);
            var last = tex.GetPixel((int)s.Rect.xMax - 1, (int)s.Rect.yMax - 1);
            Assert.Equal(new Color32((byte)i, (byte)((sizes[i].Item1 * sizes[i].Item2 - 1) % 251), 0, 255), last);
        }
        Assert.Throws<InvalidOperationException>(() => atlas.Add("late", new Texture2D(1, 1)));
    }

    [Fact]
    public void A_custom_mask_range_holds_only_the_renderers_between_back_and_front()
    {
        GameRun.NewWorld();
        var mask = new SceneObject("m").AddComponent<SpriteMask>();
        var sprite = new SceneObject("s").AddComponent<SpriteRenderer>();
        Assert.True(mask.Affects(sprite));
        mask.isCustomRangeActive = true;
        mask.backSortingLayerID = SortingLayers.IdOf("Chips");
        mask.backSortingOrder = 0;
        mask.frontSortingLayerID = SortingLayers.IdOf("Chips");
        mask.frontSortingOrder = 5;
        var cases = new[] { ("Chips", 0, false), ("Chips", 1, true), ("Chips", 5, true), ("Chips", 6, false), ("UI", 0, false), ("Field", 100, false) };
        foreach (var (layer, order, inside) in cases)
        {
            sprite.sortingLayerName = layer;
            sprite.sortingOrder = order;
            Assert.True(inside == mask.Affects(sprite), $"{layer} {order}");
        }
    }

    [Fact]
    public void The_draw_list_holds_the_enabled_renderers_and_sorts_into_the_scenes_order()
    {
        var world = GameRun.NewWorld();
        var root = new SceneObject("Root");
        var a = root.AddComponent<SpriteRenderer>();
        var child = new SceneObject("Child");
        child.Transform.SetParent(root.Transform);
        var b = child.AddComponent<SpriteRenderer>();
        var c = child.AddComponent<LineRenderer>();
        var other = new SceneObject("Other").AddComponent<SpriteRenderer>();
        var hidden = new SceneObject("Hidden");
        var d = hidden.AddComponent<SpriteRenderer>();
        hidden.SetActive(false);
        var template = SceneObject.CreateTemplate("Template");
        template.AddComponent<SpriteRenderer>();

        void Check()
        {
            var listed = world.FindObjectsOfType<Renderer>();
            var drawn = world.Renderers.ToList();
            drawn.Sort(World.CompareSceneOrder);
            Assert.Equal(listed, drawn);
        }

        Check();
        Assert.Equal(4, world.Renderers.Count);
        b.Enabled = false;
        Check();
        hidden.SetActive(true);
        b.Enabled = true;
        child.Transform.SetAsLastSibling();
        Check();
        // Moved under another parent, before its old sibling, and destroyed at the end of the frame.
        child.Transform.SetParent(other.Transform);
        Check();
        world.Destroy(root);
        world.Step(1f / 60f);
        Check();
        Assert.DoesNotContain(a, world.Renderers);
        world.Destroy(c);
        world.Step(1f / 60f);
        Check();
        Assert.Equal(new Renderer[] { other, b, d }.OrderBy(r => r, Comparer<Renderer>.Create(World.CompareSceneOrder)), world.FindObjectsOfType<Renderer>());
    }

    [Fact]
    public void A_texture_painted_by_code_is_painted_once_at_its_first_read_whichever_thread_reads_first()
    {
        int paintings = 0;
        var texture = new Texture2D(4, 2, "lazy", t =>
        {
            Interlocked.Increment(ref paintings);
            Thread.Sleep(20);
            for (int y = 0; y < 2; y++)
                for (int x = 0; x < 4; x++)
                    t.PaintPixel(x, y, new Color32((byte)x, (byte)y, 9, 255));
        });
        Assert.Equal(0, paintings);
        Assert.Equal(4, texture.Width);

        var seen = new Color32[4];
        var readers = Enumerable.Range(0, 4).Select(i => new Thread(() => seen[i] = texture.GetPixel(3, 1))).ToList();
        readers.ForEach(r => r.Start());
        readers.ForEach(r => r.Join());
        Assert.Equal(1, paintings);
        Assert.All(seen, c => Assert.Equal(new Color32(3, 1, 9, 255), c));
        texture.SetPixel(0, 0, new Color32(1, 2, 3, 4));
        Assert.Equal(new Color32(1, 2, 3, 4), texture.Pixels[0]);
        Assert.Equal(1, paintings);
    }
}
