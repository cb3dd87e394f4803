using System.Collections;
using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// Keeps persons of the home walking round a loop of tiles until the story's quests drive the home: once the saved
/// home is applied, each walker is shown if it was hidden, then walks from point to point for ever, resting at each
/// (a walker with one point stays there), and stands still while a quest runs. The window's --still turns it off
/// (<see cref="Still"/>).
/// </summary>
public sealed class HomeWalks : Component
{
    [Serializable]
    public sealed class Walk
    {
        public string Person = "";
        public List<Vector2> Points = new();
        public float Rest = 0.6f;
    }

    /// <summary>Set: nobody walks (the window tests compare still pictures).</summary>
    public static bool Still;

    public IsoField? field;
    public List<Walk> walks = new();

    /// <summary>The walks of the first home on the lobby's template: Hero round the fence, Friend round the house; the cat sits by the house.</summary>
    public static HomeWalks AddTo(SceneObject lobby, IsoField field)
    {
        var walks = lobby.AddComponent<HomeWalks>();
        walks.field = field;
        walks.walks.Add(new Walk { Person = "Hero", Points = { new(3, 5), new(7, 5), new(7, 7), new(3, 7) } });
        walks.walks.Add(new Walk { Person = "Friend", Points = { new(8, 8), new(8, 1), new(2, 1), new(1, 8) } });
        walks.walks.Add(new Walk { Person = "Cat", Points = { new(6, 2) }, Rest = 2f });
        return walks;
    }

    protected internal override void Start()
    {
        if (Still) return;
        foreach (var w in walks) StartRoutine(Loop(w));
    }

    IEnumerator Loop(Walk walk)
    {
        while (!field.IsAlive() || !field!.IsLoaded) yield return null;
        if (field.GetIsoFieldObjectByName(walk.Person) is not IsoPersonFieldObject person || walk.Points.Count == 0) yield break;
        if (!person.SceneObject.ActiveSelf)
        {
            bool shown = false;
            field.ShowPerson(walk.Person, () => shown = true);
            while (!shown) yield return null;
        }
        for (int i = 0; ; i = (i + 1) % walk.Points.Count)
        {
            if (!person.IsAlive()) yield break;
            // A quest drives the persons while it runs: nobody walks on their own meanwhile.
            while (Loader.Instance?.QuestController?.IsActiveQuest == true) yield return null;
            bool arrived = false;
            person.Move(walk.Points[i], () => arrived = true);
            while (!arrived) yield return null;
            yield return new WaitForSeconds(walk.Rest);
        }
    }
}
