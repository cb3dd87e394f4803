using Qelvar.GameCore;

namespace Game.Tests.Core;

// Live content kinds used by the content manager tests.

public class Chip : ILiveContent
{
    public bool sawItselfInInitialize;
    public int listedInInitialize = -1;
    public string nameInInitialize = "";
    public SceneObject? originalInInitialize;

    protected internal override void Initialize()
    {
        sawItselfInInitialize = Contains<Chip>(c => ReferenceEquals(c, this));
        listedInInitialize = Count<Chip>();
        nameInInitialize = Name;
        originalInInitialize = original;
    }
}

public sealed class StripedChip : Chip { }

public sealed class Block : ILiveContent { }

/// <summary>Takes a lock when spawned and gives it back when killed.</summary>
public sealed class Locker : ILiveContent
{
    public static int locks;
    public static int kills;
    protected internal override void Initialize() => locks++;
    protected internal override void OnKill()
    {
        locks--;
        kills++;
    }
}

/// <summary>Spawns a chip when it is killed.</summary>
public sealed class Spawner : ILiveContent
{
    public static readonly List<Chip> spawned = new();
    protected internal override void OnKill() => spawned.Add(Content.Emit<Chip>("chip")!);
}

/// <summary>Spawns another of its own kind every time it is killed.</summary>
public sealed class Endless : ILiveContent
{
    protected internal override void OnKill() => Content.Emit<Endless>("endless");
}

public sealed class Faulty : ILiveContent
{
    protected internal override void OnKill() => throw new InvalidOperationException("faulty kill");
}

public sealed class Plain : Component { }

public static class ContentFixture
{
    public static SceneObject Template<T>(string name) where T : Component, new()
    {
        var t = SceneObject.CreateTemplate(name);
        t.AddComponent<T>();
        return t;
    }

    /// <summary>A content manager in the scene holding the templates in this order.</summary>
    public static Content Manager(params SceneObject[] templates)
    {
        var content = new SceneObject("Content").AddComponent<Content>();
        foreach (var t in templates) content.Add(t);
        return content;
    }

    /// <summary>The usual manager: "chip", "striped", "block", "locker", "spawner", "plain", "endless", "faulty".</summary>
    public static Content Standard() => Manager(
        Template<Chip>("chip"),
        Template<StripedChip>("striped"),
        Template<Block>("block"),
        Template<Locker>("locker"),
        Template<Spawner>("spawner"),
        Template<Plain>("plain"),
        Template<Endless>("endless"),
        Template<Faulty>("faulty"));
}
