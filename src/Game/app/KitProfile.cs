namespace Qelvar.GameCore;

// The kit's player profile, network clock and advertising, dormant in this game: no profile is created, the
// network clock is never started and no ad network is present. Only what the labels read exists so far.

/// <summary>The kit's player profile; absent unless a scene object created one (none does yet).</summary>
public sealed class CurrentUser
{
    CurrentUser() { }

    public static CurrentUser? current => null;
}

/// <summary>The kit's network clock; it is never started, so the time is never known.</summary>
public sealed class TrueTime : BehaviourAssistant<TrueTime>
{
    public const string UnknownTimeMessage = "Current time is unknow. NTP servers are not avaliable.";

    public static bool IsKnown => false;

    /// <summary>The network time (universal); fails while it is not known.</summary>
    public static DateTime Now => throw new InvalidOperationException(UnknownTimeMessage);

    /// <summary>The network time (local); fails while it is not known.</summary>
    public static DateTime NowLocal => throw new InvalidOperationException(UnknownTimeMessage);
}

[Flags]
public enum AdType
{
    Regular = 1,
    Rewarded = 2,
}

/// <summary>The kit's advertising; no ad network is present.</summary>
public sealed class Advertising : BehaviourAssistant<Advertising>
{
    /// <summary>The number of ad networks ready to show that kind of ad: none.</summary>
    public static int CountOfReadyAds(AdType type) => 0;
}
