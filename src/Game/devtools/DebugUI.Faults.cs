using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>The panel's test event and test faults.</summary>
public sealed partial class DebugUI
{
    /// <summary>The message of the test error <see cref="SimpleCrash"/> raises.</summary>
    public const string TestFaultMessage = "test exception please ignore";

    /// <summary>Sends the attribution service's test event, whose token is a value of the attribution settings.</summary>
    public void SendEvent()
    {
        if (Loader.Instance?.AnalyticsManager is not { } analytics) return;
        if (analytics.TestEventId.Length == 0)
        {
            Report("The attribution settings give no test event token (\"testEventId\").");
            return;
        }
        analytics.SendEvent(analytics.TestEventId);
    }

    /// <summary>Writes a line of its own into the error log that the player can send on.</summary>
    public void CustomCrash()
    {
        Log.Message("CustomCrash");
        CrashLog.WriteLine("custom crush");
    }

    /// <summary>Raises an error no one expects, left to the game's handler of unexpected errors.</summary>
    public void SimpleCrash()
    {
        Log.Message("SimpleCrash");
        throw new InvalidOperationException(TestFaultMessage);
    }

    /// <summary>Reads past the end of an empty list, left to the same handler.</summary>
    public void HardCrash()
    {
        Log.Message("HardCrash");
        var empty = new List<int>();
        _ = empty[100];
    }
}

/// <summary>A test component of the lobby: its button walks the person to a cell of the home.</summary>
public sealed class Main : Component
{
    public IsoPersonFieldObject? person;
    public int posX, posY;

    protected internal override void Awake() => Log.Message("start");

    public void OnButton() => person?.Move(new Vector2(posX, posY), null);
}
