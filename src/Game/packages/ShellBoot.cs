namespace Qelvar.GameCore;

/// <summary>
/// The boot object as the window has it until the boot scene exists: the "Loader" object, kept across scene
/// switches, with the game settings, and the shell's services built at once.
/// </summary>
public static class ShellBoot
{
    public static Loader Build(World world, GameSettings settings)
    {
        if (!ReferenceEquals(World.Current, world)) throw new InvalidOperationException("Build the boot object in the current world.");
        var boot = new SceneObject("Loader");
        world.KeepAcrossSceneLoads(boot);
        boot.AddComponent<ComponentProvider>();
        boot.AddComponent<RoutineRunner>();
        var loader = boot.AddComponent<Loader>();
        loader._gameSettings = settings;
        loader.LoadComponents();
        return loader;
    }
}
