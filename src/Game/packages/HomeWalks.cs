using System.Collections;
using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// Keeps persons of the home walking round a loop of tiles (the window's --home shows the home this way until
/// quests drive it): once the saved home is applied, each walker is shown if it was hidden, then walks from point
/// to point for ever, resting a moment at each.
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

    public IsoField? field;
    public List<Walk> walks = new();

    /// <summary>The walks of the first home (of the named persons only, when names are given): Hero round the fence, Friend round the house, the cat between them.</summary>
    public static HomeWalks Add(HomeScene.Scene scene, params string[] persons)
    {
        var walks = scene.Root.AddComponent<HomeWalks>();
        walks.field = scene.Field;
        var all = new[]
        {
            new Walk { Person = "Hero", Points = { new(3, 5), new(7, 5), new(7, 7), new(3, 7) } },
            new Walk { Person = "Friend", Points = { new(8, 8), new(8, 1), new(2, 1), new(1, 8) } },
            new Walk { Person = "Cat", Points = { new(6, 2), new(2, 4), new(5, 5) }, Rest = 1.5f },
        };
        foreach (var w in all)
            if (persons.Length == 0 || persons.Contains(w.Person)) walks.walks.Add(w);
        return walks;
    }

    protected internal override void Start()
    {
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
            bool arrived = false;
            person.Move(walk.Points[i], () => arrived = true);
            while (!arrived) yield return null;
            yield return new WaitForSeconds(walk.Rest);
        }
    }
}
