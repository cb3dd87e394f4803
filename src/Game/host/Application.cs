namespace Qelvar.GameCore;

/// <summary>What the game knows about itself as an installed application.</summary>
public static class Application
{
    public static string productName { get; set; } = "Qelvar Match";
    public static string version { get; set; } = "1.0";
    public static string companyName { get; set; } = "Qelvar";
}
