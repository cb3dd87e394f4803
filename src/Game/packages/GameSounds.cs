namespace Qelvar.GameCore;

/// <summary>
/// The game's sound data: the kit sound table (kit sound -> sound files), the local sound names the content
/// templates play, and the "sounds" package filled with the code-made sounds under their asset paths.
/// </summary>
public static class GameSounds
{
    /// <summary>Kit sound full names used by the templates and the rules.</summary>
    public const string UIButton = "UIButton";
    public const string YouWin = "YouWin";
    public const string YouLose = "YouLose";

    /// <summary>The kit sound table, in its fixed order.</summary>
    public static List<AudioAssistant.Sound> Table() =>
    [
        new("", UIButton, "click"),
        new("", YouWin, "win"),
        new("", YouLose, "lose"),
        new("Chip", "Destroying", "pop1", "pop2", "pop3"),
        new("Chip", "Landing", "tap"),
        new("Chip", "Press", "press"),
        new("Chip", "Unpress", "release"),
        new("Chip", "Awake", "sparkle"),
        new("Chip", "StackChanged", "note"),
        new("Block", "Hit", "crack1", "crack2"),
        new("Block", "LayerDown", "crack1", "crack2"),
        new("Block", "Destroying", "shatter"),
        new("Bomb", "Explosion", "boom"),
        new("Bomb", "Line", "zap"),
        new("Bomb", "BigExplosion", "bigboom"),
        new("Bomb", "Appear", "fuse"),
        new("Bomb", "Firework", "whistle"),
        new("Bomb", "Crackle", "crackle"),
        new("Swap", "Begin", "swish"),
        new("Swap", "Failed", "bonk"),
        new("Goal", "TickTock", "tick"),
        new("Goal", "FloodLevel", "bubble"),
        new("Water", "Drop", "drip"),
        new("Ice", "LayerDown", "icecrack"),
        new("Ice", "Destroying", "iceshatter"),
        new("Stone", "Destroying", "rubble"),
        new("Soft", "LayerDown", "crumble"),
        new("Soft", "Destroying", "crumble"),
        new("Glass", "LayerDown", "clink"),
        new("Glass", "Destroying", "iceshatter"),
        new("Frost", "Awake", "frostgrow"),
        new("Rocket", "Destroying", "rocket"),
        new("Bear", "Destroying", "cheer"),
        new("Bear", "Hit", "squish"),
        new("Pinata", "Hit", "thud"),
        new("Pinata", "LayerDown", "papertear"),
        new("Pinata", "Destroying", "papertear"),
        new("Shell", "Hit", "clack"),
    ];

    /// <summary>Serves every code-made sound and the music from the package "sounds" under their asset paths.</summary>
    public static void AddTo(BundleManager bundles)
    {
        foreach (var name in SoundFactory.Names)
        {
            if (name == SoundFactory.MusicName) continue;
            var clip = new Lazy<AudioClip?>(() => SoundFactory.Create(name));
            bundles.AddMadeAsset(AudioManager.SoundBundle, AudioManager.SoundFolder + "/" + name + AudioManager.SoundExtension, () => clip.Value);
        }
        var music = new Lazy<AudioClip?>(() => SoundFactory.Create(SoundFactory.MusicName));
        bundles.AddMadeAsset(AudioManager.SoundBundle, AudioManager.MusicPath, () => music.Value);
    }

    /// <summary>A content sound table mapping local names to kit sounds.</summary>
    public static List<ContentSound.Sound> Local(params (string local, string kit)[] pairs) =>
        pairs.Select(p => new ContentSound.Sound(p.local, p.kit)).ToList();
}
