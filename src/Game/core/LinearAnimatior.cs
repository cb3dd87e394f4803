/*
 * Start caches the renderers and has Recalculate record the resting values, then Update sets each
 * enabled channel to its offset plus a sine of the shared time. Values are computed from the
 * offsets rather than from the previous frame, so rounding does not build up, and outside writes
 * to an enabled channel are overwritten.
 */
using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// Procedural motion: rotation about the view axis, scale, position and alpha swing on sine waves of the
/// component's time (its own clock, or the scaled or real clock since the start). The offsets are the object's
/// values at start. The name keeps its historical spelling.
/// </summary>
public sealed class LinearAnimatior : Component
{
    public bool localTime;
    public bool realTime;
    public float time;

    public bool rotZ;
    public float rotZampl, rotZfreq, rotZoffset, rotZphase, rotZvelocity;
    public bool sizeX;
    public float sizeXampl, sizeXfreq, sizeXoffset;
    public bool sizeY;
    public float sizeYampl, sizeYfreq, sizeYoffset;
    public bool posX;
    public float posXampl, posXfreq, posXphase, posXoffset;
    public bool posY;
    public float posYampl, posYfreq, posYphase, posYoffset;
    public bool alpha;
    public float alphaAmpl, alphaFreq, alphaOffset, alphaPhase;

    SpriteRenderer? _sprite;
    Graphic? _graphic;

    public SpriteRenderer? sprite => _sprite;
    public Graphic? graphic => _graphic;

    protected internal override void Start()
    {
        // The targets are looked up only here, so alpha has to be on before Start for the fade to
        // find them.
        if (alpha)
        {
            _sprite = GetComponent<SpriteRenderer>();
            _graphic = GetComponent<Graphic>();
        }
        Recalculate();
    }

    /// <summary>Takes the offsets from the object as it stands.</summary>
    public void Recalculate()
    {
        // Called mid-swing, this makes the displaced value the new centre: at offset 2 and
        // amplitude 1, a call at the peak gives offset 3.
        var t = Transform;
        sizeXoffset = t.LocalScale.X;
        sizeYoffset = t.LocalScale.Y;
        rotZoffset = t.LocalEulerAngles.Z;
        posXoffset = t.LocalPosition.X;
        posYoffset = t.LocalPosition.Y;
        if (alpha)
        {
            if (_sprite is not null) alphaOffset = _sprite.color.a;
            else if (_graphic is not null) alphaOffset = _graphic.color.a;
        }
    }

    protected internal override void Update()
    {
        var clock = World.Time;
        // The local clock adds to whatever time already holds, so a preset value acts as a head
        // start; otherwise time is overwritten each frame.
        if (localTime) time += realTime ? clock.unscaledDeltaTime : clock.deltaTime;
        else time = realTime ? clock.realtimeSinceStartup : clock.time;

        var t = Transform;
        // The phase is added before multiplying by the frequency, so frequency 2 and phase 0.5
        // shift the sine by 1 radian; X and Y angles are reset to 0.
        if (rotZ)
            t.LocalEulerAngles = new Vector3(0, 0, rotZoffset + MathF.Sin(rotZfreq * (rotZphase + time)) * rotZampl + rotZvelocity * time);
        if (sizeX || sizeY)
        {
            // Starting from the current scale keeps the axes that do not swing.
            var s = t.LocalScale;
            if (sizeX) s.X = sizeXoffset + MathF.Sin(sizeXfreq * time) * sizeXampl;
            if (sizeY) s.Y = sizeYoffset + MathF.Sin(sizeYfreq * time) * sizeYampl;
            t.LocalScale = s;
        }
        if (posX || posY)
        {
            var p = t.LocalPosition;
            // Here the phase is in radians, unscaled by the frequency.
            if (posX) p.X = posXoffset + MathF.Sin(posXphase + posXfreq * time) * posXampl;
            if (posY) p.Y = posYoffset + MathF.Sin(posYphase + posYfreq * time) * posYampl;
            t.LocalPosition = p;
        }
        if (alpha)
        {
            float a = alphaOffset + MathF.Sin(alphaFreq * (alphaPhase + time)) * alphaAmpl;
            if (_sprite.IsAlive()) { var c = _sprite!.color; c.a = a; _sprite.color = c; }
            if (_graphic.IsAlive()) { var c = _graphic!.color; c.a = a; _graphic.color = c; }
        }
    }
}
