/*
 * Turns the engine's colours into raylib's, a Color going through Color32 first, with alpha kept.
 */
namespace Qelvar.Desktop;

static class Convert
{
    public static Raylib_cs.Color ToRaylib(Qelvar.GameCore.Color c)
    {
        Qelvar.GameCore.Color32 b = c;
        return new Raylib_cs.Color(b.r, b.g, b.b, b.a);
    }

    public static Raylib_cs.Color ToRaylib(Qelvar.GameCore.Color32 b) => new(b.r, b.g, b.b, b.a);
}
