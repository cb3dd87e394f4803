/*
 * Carries out quest commands: the table maps each command type to a handler that reads its
 * parameters by position, finds the scene component or manager it needs and starts the action. The
 * handler hands on `c.Done` as the continuation, or calls it itself when the queue need not wait.
 * A read or lookup that fails has already called `c.Fail`, which lets the queue go on, so the
 * handler then only returns. Two commands reach past their own action: the level start waits on
 * the quest controller's events, and the fast-forward changes the global time scale while other
 * queues run out.
 */
using System.Collections;
using System.Numerics;

namespace Qelvar.GameCore;

public static partial class QuestInterpreter
{
    /// <summary>The popup of the reward command (its reward is in the popup's own data).</summary>
    public const string RewardPopup = "RewardPopup";
    /// <summary>The trigger that ends a person's looping animation.</summary>
    public const string StopAnimationTrigger = "StopAnimation";
    /// <summary>The time scale while a queue fast-forwards the others.</summary>
    public const float FastForwardTimeScale = 100f;

    /// <summary>The command table: one handler for each command type.</summary>
    static readonly Dictionary<QuestSceneType, Action<QuestCommand>> _questSceneActionsByName = new()
    {
        [QuestSceneType.DialogueShowSimple] = DialogShowSimple,
        [QuestSceneType.DialogueShowPerson] = DialogueShowPerson,
        [QuestSceneType.DialogueClose] = DialogClose,
        [QuestSceneType.CloudBlob] = ShowCloudBlob,
        [QuestSceneType.SelectObject] = SelectObject,
        [QuestSceneType.CameraMoveAndZoom] = CameraMoveAndZoom,
        [QuestSceneType.CameraSetZoom] = CameraSetZoom,
        [QuestSceneType.CameraSetPosition] = CameraSetPosition,
        [QuestSceneType.PersonTeleport] = PersonTeleport,
        [QuestSceneType.PersonMove] = PersonMove,
        [QuestSceneType.PersonLookAt] = PersonLookAt,
        [QuestSceneType.BlackCircleIn] = BlackCircleIn,
        [QuestSceneType.BlackCircleOut] = BlackCircleOut,
        [QuestSceneType.BlackCircleText] = BlackCircleText,
        [QuestSceneType.SetObjectState] = SetObjectState,
        [QuestSceneType.CameraSetDefaulZoom] = CameraSetDefaultZoom,
        [QuestSceneType.PersonShowAnimation] = PersonShowAnimation,
        [QuestSceneType.WaitForTime] = WaitForTime,
        [QuestSceneType.OpenPopup] = OpenPopup,
        [QuestSceneType.DialogueInput] = DialogueInput,
        [QuestSceneType.BlackCircle] = BlackCircle,
        [QuestSceneType.PlayNextLevel] = PlayNextLevel,
        [QuestSceneType.DialogueShowTwoPersons] = DialogueShowTwoPersons,
        [QuestSceneType.SetAnimalState] = SetAnimalState,
        [QuestSceneType.PhoneCall_show] = ShowPhoneCall,
        [QuestSceneType.PhoneCall_close] = ClosePhoneCall,
        [QuestSceneType.Comics_show] = ShowComics,
        [QuestSceneType.Comics_close] = CloseComics,
        [QuestSceneType.Person_show] = ShowPerson,
        [QuestSceneType.Person_hide] = HidePerson,
        [QuestSceneType.CameraFollowPerson] = CameraFollowPerson,
        [QuestSceneType.CameraFollowPersonStop] = CameraFollowPersonStop,
        [QuestSceneType.PersonStopLoopAnimation] = PersonStopLoopAnimation,
        [QuestSceneType.GiveReward] = GiveReward,
        [QuestSceneType.StopParallels] = StopParallel,
    };

    // ---- the lobby's services ----

    /// <summary>The single live object of the type in the scene, or none (the command fails saying which is missing).</summary>
    static T? Service<T>(QuestCommand c) where T : Component
    {
        T? found;
        try
        {
            // The provider's cached component comes first and the scene is searched only when that
            // gives none. An InvalidOperationException from either lookup becomes a failed command
            // instead of breaking off the queue.
            found = ComponentProvider.Instance?.GetCachedComponent(typeof(T)) as T ?? World.Current.FindObjectOfType<T>();
        }
        catch (InvalidOperationException e)
        {
            c.Fail("the scene has more than one " + typeof(T).Name + " (" + e.Message + ")");
            return null;
        }
        // A null result means the command has already failed and called back. Callers therefore
        // use `?.` or return; calling `Done` once more would log the second-call warning.
        if (found is null) c.Fail("the scene has no " + typeof(T).Name);
        return found;
    }

    /// <summary>The home-field person of that name, or none.</summary>
    public static IsoPersonFieldObject? GetPerson(string name) => IsoField.Find()?.GetIsoFieldObjectByName(name) as IsoPersonFieldObject;

    /// <summary>The person named by the parameter; an unknown one fails the command ("Person with name: ... does not exist").</summary>
    static IsoPersonFieldObject? Person(QuestCommand c, int position)
    {
        if (!c.Text(position, "person", out var name)) return null;
        // GetPerson does its own lookup of the field, so this result is only tested. Without the
        // test, a scene with no field would be reported as an unknown person.
        if (Service<IsoField>(c) is null) return null;
        var person = GetPerson(name);
        if (person is null) c.Fail("Person with name: " + name + " does not exist");
        return person;
    }

    /// <summary>Moves the camera to the object's current position with the zoom over the time, then calls back.</summary>
    public static void CameraMoveToObject(Transform target, float zoom, float seconds, Action? callback)
    {
        // There is no command to fail here, only a callback, so the lookup is written out instead
        // of going through Service. A missing camera is logged and the callback still runs;
        // otherwise a queue waiting for the move would stand still.
        var camera = ComponentProvider.Instance?.GetCachedComponent(typeof(CameraController)) as CameraController ?? World.Current.FindObjectOfType<CameraController>();
        if (camera is null)
        {
            Log.Error("There is no lobby camera to move to " + target.SceneObject.Name + ".");
            callback?.Invoke();
            return;
        }
        camera.CameraMoveAndZoom(target.Position, zoom, seconds, callback);
    }

    /// <summary>Where the camera looks at a person: its follow point, else the person itself.</summary>
    static Transform FollowPoint(IsoPersonFieldObject person) => person.FollowTarget.IsAlive() ? person.FollowTarget! : person.Transform;

    // ---- dialogues ----

    static void DialogShowSimple(QuestCommand c)
    {
        if (!c.Text(0, "text key", out var text)) return;
        Service<DialogueController>(c)?.ShowSimpleDialog(text, c.Done);
    }

    static void DialogueShowPerson(QuestCommand c)
    {
        // The reads are chained with `||` so that the first failure ends them. With two parameters
        // given, position 2 fails the command and position 3 is not read, which leaves one error
        // in the log instead of two.
        if (!c.Text(0, "text key", out var text) || !c.Text(1, "portrait path", out var path)
            || !c.Text(2, "portrait package", out var bundle) || !c.Text(3, "name key", out var name)) return;
        Service<DialogueController>(c)?.ShowOnePersonDialog(text, path, bundle, name, c.Done);
    }

    static void DialogueShowTwoPersons(QuestCommand c)
    {
        if (!c.Text(0, "text key", out var text)
            || !c.Text(1, "left portrait path", out var leftPath) || !c.Text(2, "left portrait package", out var leftBundle)
            || !c.Text(3, "left name key", out var leftName)
            || !c.Text(4, "right portrait path", out var rightPath) || !c.Text(5, "right portrait package", out var rightBundle)
            || !c.Text(6, "right name key", out var rightName)
            || !c.Boolean(7, "left active", out var leftActive)) return;
        // The command lists path, package and name for each side, while the dialog takes name,
        // path and package. All six are strings, so the compiler would not notice a swapped pair.
        Service<DialogueController>(c)?.ShowTwoPersonsDialog(text, leftName, leftPath, leftBundle, rightName, rightPath, rightBundle, leftActive, c.Done);
    }

    static void DialogClose(QuestCommand c) => Service<DialogueController>(c)?.CloseDialog(c.Done);

    static void DialogueInput(QuestCommand c)
    {
        if (!c.Text(0, "text key", out var text) || !c.Text(1, "input key", out var key)) return;
        Service<DialogueController>(c)?.ShowInputDialog(text, key, c.Done);
    }

    static void ShowCloudBlob(QuestCommand c)
    {
        if (!c.Text(0, "text key", out var text)) return;
        // The person is looked up before the cloud so that an unknown name fails the command here
        // and does not reach the cloud.
        var person = Person(c, 1);
        if (person is null) return;
        Service<CloudBlob>(c)?.Show(text, person.Name, c.Done);
    }

    static void BlackCircleIn(QuestCommand c) => Service<DialogueController>(c)?.BlackCircleFadeIn(c.Done);

    static void BlackCircleOut(QuestCommand c) => Service<DialogueController>(c)?.BlackCircleFadeOut(c.Done);

    static void BlackCircleText(QuestCommand c)
    {
        if (!c.Text(0, "text key", out var text)) return;
        Service<DialogueController>(c)?.BlackCircleShowText(text, c.Done);
    }

    static void BlackCircle(QuestCommand c)
    {
        if (!c.Text(0, "text key", out var text)) return;
        Service<DialogueController>(c)?.BlackCircleShow(text, c.Done);
    }

    static void ShowPhoneCall(QuestCommand c)
    {
        if (!c.Text(0, "portrait path", out var path) || !c.Text(1, "portrait package", out var bundle) || !c.Text(2, "name key", out var name)) return;
        Service<PhoneCall>(c)?.ShowPhoneCall(path, bundle, name, c.Done);
    }

    static void ClosePhoneCall(QuestCommand c) => Service<PhoneCall>(c)?.ClosePhoneCall(c.Done);

    static void ShowComics(QuestCommand c)
    {
        if (!c.Text(0, "picture path", out var path) || !c.Text(1, "picture package", out var bundle) || !c.Boolean(2, "wait", out var wait)) return;
        // `wait` goes to the component together with `c.Done`, so the component decides when to
        // call back. PersonMove differs: there the handler itself chooses between waiting and
        // going on.
        Service<Comics>(c)?.ShowComics(path, bundle, wait, c.Done);
    }

    static void CloseComics(QuestCommand c) => Service<Comics>(c)?.CloseComics(c.Done);

    // ---- the home ----

    static void SelectObject(QuestCommand c)
    {
        if (!c.Text(0, "object name", out var name)) return;
        var field = Service<IsoField>(c);
        if (field is null) return;
        // The type test covers two cases at once: no object has that name, or the name belongs to
        // another kind of field object, such as a person.
        if (field.GetIsoFieldObjectByName(name) is not IsoStaticFieldObject)
        {
            c.Fail("the home has no object named \"" + name + "\" to choose the look of");
            return;
        }
        Service<SelectUI>(c)?.Show(name, c.Done);
    }

    static void SetObjectState(QuestCommand c)
    {
        if (!c.Text(0, "object name", out var name) || !c.Text(1, "state name", out var state) || !c.Boolean(2, "wait", out var wait)) return;
        var field = Service<IsoField>(c);
        if (field is null) return;
        if (field.GetIsoFieldObjectByName(name) is not IsoStaticFieldObject home)
        {
            c.Fail("the home has no object named \"" + name + "\"");
            return;
        }
        // The state name must match exactly, letter case included. The check comes before the
        // change, so an unknown state fails the command with nothing altered.
        if (!home.GetStates().Any(s => s.Name == state))
        {
            c.Fail("the home object " + name + " has no state \"" + state + "\"");
            return;
        }
        field.ChangeIsoFieldObjectState(name, state, wait, c.Done);
    }

    static void PersonTeleport(QuestCommand c)
    {
        var person = Person(c, 0);
        if (person is null || !c.Integer(1, "x", out var x) || !c.Integer(2, "y", out var y)) return;
        bool camera = false, fade = false;
        float zoom = 0f, seconds = 0f;
        // Positions 4 and 5 are read only when position 3 is true, but the fade flag stays at
        // position 6. A fade without a camera move thus still needs something at 4 and 5: with
        // "False" at 3, those two texts are skipped unread and 6 is parsed.
        if (c.Has(3))
        {
            if (!c.Boolean(3, "camera", out camera)) return;
            if (camera && (!c.Decimal(4, "zoom", out zoom) || !c.Decimal(5, "seconds", out seconds))) return;
        }
        if (c.Parameters.Count >= 7 && !c.Boolean(6, "fade", out fade)) return;
        // With the camera asked for, the teleport's callback starts the camera move and `c.Done`
        // follows that move. The follow point is looked up inside the lambda, so its position is
        // read when the teleport calls back, not while the person still stands at the old place.
        Action done = camera ? () => CameraMoveToObject(FollowPoint(person), zoom, seconds, c.Done) : c.Done;
        var destination = new Vector2(x, y);
        if (fade) person.FadeTeleport(destination, done);
        else person.Teleport(destination, done);
    }

    static void PersonMove(QuestCommand c)
    {
        var person = Person(c, 0);
        if (person is null || !c.Integer(1, "x", out var x) || !c.Integer(2, "y", out var y) || !c.Boolean(3, "wait", out var wait)) return;
        // Just one of the two paths may call `Done`. When the command waits, the walk gets it as
        // its callback; otherwise the walk gets null and the next line calls back, once the walk
        // has been asked for.
        person.Move(new Vector2(x, y), wait ? c.Done : null);
        if (!wait) c.Done();
    }

    static void PersonLookAt(QuestCommand c)
    {
        var person = Person(c, 0);
        if (person is null || !c.Decimal(1, "angle", out var angle)) return;
        // A command with two parameters turns the person at once. The third is read only when
        // present, and an unreadable one fails the command instead of falling back to this
        // default.
        bool instant = true;
        if (c.Has(2) && !c.Boolean(2, "instant", out instant)) return;
        if (instant) person.RotatePerson(angle, c.Done);
        else person.LookAt(angle, c.Done);
    }

    static void PersonShowAnimation(QuestCommand c)
    {
        var person = Person(c, 0);
        if (person is null || !c.Text(1, "animation trigger", out var trigger)) return;
        PlayAnimation(c, person, trigger);
    }

    static void PersonStopLoopAnimation(QuestCommand c)
    {
        var person = Person(c, 0);
        if (person is null) return;
        PlayAnimation(c, person, StopAnimationTrigger);
    }

    static void PlayAnimation(QuestCommand c, IsoPersonFieldObject person, string trigger)
    {
        // The trigger is checked only on a live animator. A person without one skips the check and
        // goes on to ShowAnimation with the same callback.
        if (person._animator.IsAlive() && !person._animator!.HasTrigger(trigger))
        {
            c.Fail("the animator of " + person.Name + " has no trigger \"" + trigger + "\"");
            return;
        }
        person.ShowAnimation(trigger, c.Done);
    }

    static void ShowPerson(QuestCommand c)
    {
        var person = Person(c, 0);
        if (person is null) return;
        bool camera = false;
        float zoom = 0f, seconds = 0f;
        // Zoom and time are required only when the camera flag is present and true, so the
        // person's name alone is a complete command.
        if (c.Has(1))
        {
            if (!c.Boolean(1, "camera", out camera)) return;
            if (camera && (!c.Decimal(2, "zoom", out zoom) || !c.Decimal(3, "seconds", out seconds))) return;
        }
        // The `!` rests on Person: it returned a person that GetPerson had reached through this
        // same `IsoField.Find()`, so a field was found a moment ago.
        var field = IsoField.Find()!;
        if (!camera)
        {
            field.ShowPerson(person.Name, c.Done);
            return;
        }
        // The person fades in while the camera moves to it; the queue goes on when the camera is there.
        field.ShowPerson(person.Name, null);
        CameraMoveToObject(FollowPoint(person), zoom, seconds, c.Done);
    }

    static void HidePerson(QuestCommand c)
    {
        var person = Person(c, 0);
        if (person is null) return;
        IsoField.Find()!.HidePerson(person.Name, c.Done);
    }

    // ---- the camera ----

    static void CameraMoveAndZoom(QuestCommand c)
    {
        if (!c.Decimal(0, "x", out var x) || !c.Decimal(1, "y", out var y) || !c.Decimal(2, "zoom", out var zoom)
            || !c.Decimal(3, "seconds", out var seconds) || !c.Boolean(4, "wait", out var wait)) return;
        var camera = Service<CameraController>(c);
        if (camera is null) return;
        // As in PersonMove, the callback is either handed to the camera or called by the next
        // line, not both.
        camera.CameraMoveAndZoom(new Vector3(x, y, 0f), zoom, seconds, wait ? c.Done : null);
        if (!wait) c.Done();
    }

    static void CameraSetZoom(QuestCommand c)
    {
        if (!c.Decimal(0, "zoom", out var zoom)) return;
        Service<CameraController>(c)?.SetCameraZoom(zoom, true, c.Done);
    }

    static void CameraSetPosition(QuestCommand c)
    {
        if (!c.Decimal(0, "x", out var x) || !c.Decimal(1, "y", out var y)) return;
        Service<CameraController>(c)?.SetCameraPosition(new Vector3(x, y, 0f), c.Done);
    }

    static void CameraSetDefaultZoom(QuestCommand c) => Service<CameraController>(c)?.MoveToDefaultZoom(c.Done);

    static void CameraFollowPerson(QuestCommand c)
    {
        var person = Person(c, 0);
        if (person is null || !c.Boolean(1, "move first", out var moveFirst)) return;
        float zoom = 0f, seconds = 0f;
        if (moveFirst && (!c.Decimal(2, "zoom", out zoom) || !c.Decimal(3, "seconds", out seconds))) return;
        var camera = Service<CameraController>(c);
        if (camera is null) return;
        var point = FollowPoint(person);
        if (!moveFirst)
        {
            // Starting to follow takes no callback, so the handler calls back itself. Zoom and
            // time were not read on this path.
            camera.CameraFollowObject(point);
            c.Done();
            return;
        }
        // The target position is read once, at the start of the move. If the person walks
        // meanwhile, the camera still heads for the earlier place and begins to follow only when
        // the move calls back.
        camera.CameraMoveAndZoom(point.Position, zoom, seconds, () =>
        {
            // The callback runs later, when the camera may be gone with its scene, so it is tested
            // again. `Done` is called in both cases, or the queue would wait for good.
            if (camera.IsAlive()) camera.CameraFollowObject(point);
            c.Done();
        });
    }

    static void CameraFollowPersonStop(QuestCommand c)
    {
        Service<CameraController>(c)?.StopFollow();
        // StopFollow takes no callback, so `Done` is called here. When the camera was missing,
        // Service has already failed the command and called back; the test avoids a second call.
        if (!c.IsDone) c.Done();
    }

    // ---- time, popups ----

    static void WaitForTime(QuestCommand c)
    {
        if (!c.Decimal(0, "seconds", out var seconds)) return;
        // The wait runs as a routine, so this handler returns at once and the queue stays at the
        // command until the routine calls `c.Done`.
        Service<RoutineRunner>(c)?.RunRoutine(Wait(seconds, c.Done));
    }

    static IEnumerator Wait(float seconds, Action done)
    {
        yield return new WaitForSeconds(seconds);
        done();
    }

    static void OpenPopup(QuestCommand c)
    {
        if (!c.Text(0, "popup name", out var name)) return;
        OpenAndWait(c, name);
    }

    static void GiveReward(QuestCommand c) => OpenAndWait(c, RewardPopup);

    /// <summary>Opens the popup with the overlay; the command calls back when that popup has closed (not when another covers it).</summary>
    static void OpenAndWait(QuestCommand c, string name)
    {
        var popups = Loader.Instance?.PopupManager;
        if (popups is null)
        {
            c.Fail("there is no popup manager to open \"" + name + "\"");
            return;
        }
        // Both variables are declared ahead of the lambda because it captures them: it compares
        // against the popup opened later and removes itself from the event.
        Popup? opened = null;
        Action<Popup>? closed = null;
        closed = popup =>
        {
            // Three kinds of close are passed over: one raised while OpenPopup is still running,
            // when `opened` is null; one of another popup; and one of this popup while it is still
            // on the stack, which means it was only covered.
            if (opened is null || !ReferenceEquals(popup, opened) || popups.Stack.Contains(opened)) return;
            // The listener is removed before `Done`, so the same popup closing again later, or
            // during what the queue does next, does not call back twice.
            popups.OnPopupClose -= closed;
            c.Done();
        };
        popups.OnPopupClose += closed;
        opened = popups.OpenPopup(name, true);
        if (opened is null)
        {
            // A popup that did not open will raise no close to remove the listener, so it is taken
            // off here before the command fails.
            popups.OnPopupClose -= closed;
            c.Fail("the popup \"" + name + "\" can't be opened");
        }
    }

    // ---- the level, the animals ----

    /// <summary>
    /// Arranges the level start for the end of the command's run: the level starts when the controller tells that the
    /// run's quest is done or activated (for a command of no run, when the first quest or activation ends), after the
    /// listeners that came before. The queue goes on at once.
    /// </summary>
    static void PlayNextLevel(QuestCommand c)
    {
        var controller = Loader.Instance?.QuestController;
        if (controller is null)
        {
            c.Fail("there is no quest controller to start the level when the run ends");
            return;
        }
        var quest = c.Run?.Quest;
        Action<QuestModel>? start = null;
        start = ended =>
        {
            // A command of a run waits for its own quest and ignores the end of others. Without a
            // run `quest` is null, and the first end of any quest or activation starts the level.
            if (quest is not null && !ReferenceEquals(ended, quest)) return;
            // Both subscriptions go, whichever event came, so that one command starts at most one
            // level. If only one were removed, a later quest could start another.
            controller.QuestCompleted -= start;
            controller.QuestActivationComplete -= start;
            // The controller raises these events before it looks for the chain's next activation.
            // If the launch has begun a scene switch by then, the activations still pending are
            // put off to the next lobby visit instead of playing during the switch.
            StartPlayNextLevel(ended);
        };
        controller.QuestCompleted += start;
        controller.QuestActivationComplete += start;
        // `Done` comes after the subscriptions because this may be the run's last command: the run
        // can then end, and the controller raise its event, inside this call.
        c.Done();
    }

    /// <summary>Starts the next level from the lobby, against the player's energy.</summary>
    public static void StartPlayNextLevel(QuestModel quest)
    {
        if (Loader.Instance?.Match3Controller is { } flow)
        {
            var launch = flow.TryPlayNextLevel();
            // Only a lack of energy is shown to the player. Any other refusal is logged as a
            // warning, and nothing tries the launch again.
            if (launch == Match3Controller.Launch.NoEnergy) flow.ShellPopups.ShowNotEnoughEnergy();
            else if (launch != Match3Controller.Launch.Started) Log.Warning($"The level asked for by the quest \"{quest?.Name}\" did not start ({launch}).");
        }
        else Log.Error("The level asked for by the quest \"" + quest?.Name + "\" can't start: there is no level flow.");
    }

    static void SetAnimalState(QuestCommand c)
    {
        if (!c.Text(0, "animal name", out var name) || !c.Integer(1, "state", out var state)) return;
        // A cast from int to an enum accepts every number, so without this test an undefined state
        // could be stored. `Enum.IsDefined` throws when the number's type differs from the enum's
        // underlying type, so AnimalState has to stay based on int.
        if (!Enum.IsDefined(typeof(AnimalState), state))
        {
            c.Fail("parameter 1 (state) " + state.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is no animal state");
            return;
        }
        var resources = Loader.Instance?.ResourceManager;
        if (resources?.GetResourceByName(ResourceManager.Animals) is not AnimalResource animals)
        {
            c.Fail("there is no animals resource");
            return;
        }
        animals.CreateAndApplyResourceData(name, (AnimalState)state);
        // The new state is applied first and then handed over for saving. During a quest or
        // activation the controller's chain holds the save lock, so this change belongs to the
        // same step as the cost and the quest states.
        resources.SaveModification(animals);
        c.Done();
    }

    // ---- fast-forward ----

    /// <summary>
    /// Raises the time scale to 100 until the other queues of the command's run (all other queues for a command
    /// of no run) have run out, then sets it back to 1 and calls back; with none running, within this call.
    /// </summary>
    static void StopParallel(QuestCommand c)
    {
        var runner = Service<RoutineRunner>(c);
        if (runner is null)
        {
            // Service has already failed the command and the queue has gone on. With no runner
            // there is no routine to restore the speed later, so it is set to normal here.
            Time.timeScale = 1f;
            return;
        }
        runner.RunRoutine(FastForward(c));
    }

    static IEnumerator FastForward(QuestCommand c)
    {
        // The time scale is global: everything that follows it speeds up, not just the queues
        // waited for. In a run with three queues going, the loop below ends when the count falls
        // from 3 to 1, the command's own; a command run by itself has no queue and waits for 0.
        Time.timeScale = FastForwardTimeScale;
        // The command's own queue is still listed while its command runs.
        while (RunningQueuesOf(c.Run) > (c.Scene < 0 ? 0 : 1)) yield return null;
        // Normal speed returns before `Done`, so the commands that follow in this queue do not
        // start at the raised time scale.
        Time.timeScale = 1f;
        c.Done();
    }
}
