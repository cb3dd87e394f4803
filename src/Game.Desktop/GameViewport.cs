using System.Numerics;
using Raylib_cs;

namespace Qelvar.Desktop;

/// <summary>
/// The part of the window the game is drawn in, in window pixels (origin top left). The game keeps the shape of a
/// portrait phone: a window wider than 9:16 shows the game area in the middle with bars on both sides; a taller one
/// is used whole. The engine's <c>Screen</c> is the game area, so mouse positions are mapped into it.
/// </summary>
public readonly record struct GameViewport(int X, int Y, int Width, int Height)
{
    /// <summary>The widest game area, width over height.</summary>
    public const float MaxAspect = 9f / 16f;

    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>The game area of the window this frame (the whole 540 x 960 default before the window opens).</summary>
    public static GameViewport Current { get; internal set; } = new(0, 0, 540, 960);

    /// <summary>The game area of a window of the given size; empty when the window has no size (minimised).</summary>
    public static GameViewport Fit(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new GameViewport(0, 0, 0, 0);
        int width = windowWidth;
        if (width > windowHeight * MaxAspect) width = Math.Max(1, (int)MathF.Round(windowHeight * MaxAspect));
        return new GameViewport((windowWidth - width) / 2, 0, width, windowHeight);
    }

    /// <summary>A window point (origin top left) in game-area pixels (origin bottom left, y up).</summary>
    public Vector2 WindowToGame(Vector2 window) => new(window.X - X, Height - (window.Y - Y));

    /// <summary>Sends the following drawing into the game area, whose top left becomes (0, 0).</summary>
    public void Begin(int windowHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(X, windowHeight - Y - Height, Width, Height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, Width, Height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>Draws to the whole window again.</summary>
    public static void End(int windowWidth, int windowHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, windowWidth, windowHeight);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, windowWidth, windowHeight, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }
}
