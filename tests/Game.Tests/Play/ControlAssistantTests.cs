/*
 * Drives a small board through its input control and checks which presses become swaps or taps.
 * Most tests use Start, which puts a ScriptedPointer behind the control's three input delegates
 * and steps until input is accepted; the camera test feeds the world's input source instead. A
 * test then moves the pointer between frames and reads the result from the move count, the match
 * hits or the recorded taps.
 */
using System.Numerics;
using Qelvar.GameCore;
using static Game.Tests.Play.PlayFixtures;

namespace Game.Tests.Play;

public class ControlAssistantTests
{
    /// <summary>A pointer the test moves: a press begins on the next frame only, and is held until released.</summary>
    sealed class ScriptedPointer
    {
        /// <summary>
        /// The control's delegates read these fields anew at each call, so a test changes the input
        /// by setting them between two steps.
        /// </summary>
        public bool began, pressed;
        public Vector2 point;

        public void Attach(ControlAssistant control)
        {
            control.isBegan = () => began;
            control.isPress = () => pressed;
            control.getPoint = () => point;
        }

        public void Press(PlayScript play, Vector2 at)
        {
            // The point is set before the step so that the frame that sees the press begin also
            // sees its position. Only began is cleared afterwards; pressed stays true until the
            // test lets go.
            point = at;
            began = pressed = true;
            play.Step();
            began = false;
        }
    }

    static (PlayScript play, ScriptedPointer pointer) Start()
    {
        var play = PlayScript.Start(Level(new[] { "GBGB", "RRGR" }), withInput: true);
        var pointer = new ScriptedPointer();
        pointer.Attach(play.Control!);
        play.Step(20);   // input comes back after 0.2 s of uninterrupted play
        return (play, pointer);
    }

    [Fact]
    public void In_regular_mode_a_drag_reaches_the_rule_and_swaps()
    {
        var (play, pointer) = Start();

        // Drags the G at (2, 0) onto the R at (3, 0). The bottom row RRGR becomes RRRG, three reds
        // in a line, so the swap stands and the moves go from 20 to 19.
        pointer.Press(play, play.PointOf(2, 0));
        pointer.point = play.PointOf(3, 0);
        play.Step();
        pointer.pressed = false;
        play.StepUntilWaiting();

        Assert.Equal(19, play.Session.GetMovesCount());
        Assert.NotEmpty(play.MatchHits);
    }

    [Fact]
    public void The_host_pointer_reaches_the_rule_through_the_control_camera()
    {
        // Start is not used here, because it would put the scripted delegates in place of the ones
        // that read the world's input.
        var play = PlayScript.Start(Level(new[] { "GBGB", "RRGR" }), withInput: true);
        var mouse = new ManualInputSource();
        play.World.Input.Source = mouse;
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(1.4f, 0.7f, -10f);
        play.Control!.controlCamera = camera;
        // Goes the opposite way to the control, from board point to screen point, so the swap only
        // works if the control camera leads back to the same cell. The depth is dropped.
        Vector2 Screen(int x, int y)
        {
            var p = camera.WorldToScreenPoint(new Vector3(play.PointOf(x, y), 0f));
            return new Vector2(p.X, p.Y);
        }
        play.Step(20);

        mouse.PointerPosition = Screen(2, 0);
        mouse.Press();
        play.Step(2);
        mouse.PointerPosition = Screen(3, 0);
        play.Step(2);
        mouse.Release();
        play.StepUntilWaiting();

        Assert.Equal(19, play.Session.GetMovesCount());
        Assert.NotEmpty(play.MatchHits);
    }

    [Fact]
    public void In_click_mode_a_held_press_taps_its_cell_once()
    {
        var (play, pointer) = Start();
        var taps = new List<Slot?>();
        play.Control!.onClick += cell => taps.Add(cell);
        play.Control.ChangeMode(ControlAssistant.ControlMode.Click);

        pointer.Press(play, play.PointOf(1, 1));
        play.Step(10);

        // Assert.Single fails on no tap as well as on two, so the ten further frames of holding
        // must not add one.
        Assert.Same(play.Cell(1, 1), Assert.Single(taps));
        Assert.Equal(20, play.Session.GetMovesCount());
    }

    [Fact]
    public void No_input_reaches_the_board_while_the_time_stands_still_nor_in_autopilot()
    {
        var (play, pointer) = Start();
        var taps = new List<Slot?>();
        play.Control!.onClick += cell => taps.Add(cell);
        play.Control.ChangeMode(ControlAssistant.ControlMode.Click);

        play.World.Time.timeScale = 0f;
        pointer.Press(play, play.PointOf(1, 1));
        play.Step(5);
        Assert.Empty(taps);

        play.World.Time.timeScale = 1f;
        play.Control.ChangeMode(ControlAssistant.ControlMode.Autopilot);
        pointer.pressed = false;
        // Gives input time to come back after the standstill, so that only autopilot can be what
        // keeps the next press from the board.
        play.Step(20);
        pointer.Press(play, play.PointOf(2, 0));
        pointer.point = play.PointOf(3, 0);
        play.Step(5);

        Assert.Empty(taps);
        Assert.Equal(20, play.Session.GetMovesCount());
        Assert.False(play.Rule.Swaping);
    }
}
