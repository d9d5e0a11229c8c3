/*
 * Builds three small scene effects in code and runs the one that needs per-frame logic. Each
 * static method creates its own game object in the given world, adds components and sets them up,
 * then returns nothing, so the caller keeps no handle for stopping or moving the effect. Smoke and
 * sparks are left to their particle systems, while the cannonball is moved by a behaviour that
 * also resets its trail.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Desktop;

/// <summary>The demo's effects, made with the engine's emitters: chimney smoke, lantern sparks and a cannonball in flight.</summary>
internal static class DemoEffects
{
    public static void Smoke(World world, Vector3 at)
    {
        var smoke = new GameObject(world, "Smoke").AddComponent<ParticleSystem>();
        smoke.Transform.Position = at;
        smoke.StartLifetime = new FloatRange(3f, 5f);
        smoke.StartSpeed = new FloatRange(1.2f, 1.8f);
        smoke.StartSize = new FloatRange(0.9f, 1.4f);
        smoke.StartRotation = new FloatRange(0f, MathF.Tau);
        smoke.AngularVelocity = new FloatRange(-0.5f, 0.5f);
        smoke.StartColor = new Color(0.65f, 0.65f, 0.65f, 0.55f);
        smoke.Shape = EmitterShape.Cone(12f, 0.3f) with { Rotation = new Vector3(-90f, 0f, 0f) };
        // With lifetimes of 3 to 5 seconds, 14 puffs a second keeps roughly 42 to 70 alive at
        // once.
        smoke.RateOverTime = 14f;
        smoke.GravityModifier = -0.03f;
        smoke.SizeOverLifetime = FloatCurve.Linear(1f, 3.2f);
        // Alpha starts and ends at zero, so a puff neither pops in at birth nor vanishes abruptly;
        // it peaks at 15 % of its life.
        smoke.ColorOverLifetime = new Gradient(
            [new GradientColorKey(0f, Color.White), new GradientColorKey(1f, Color.White)],
            [new GradientAlphaKey(0f, 0f), new GradientAlphaKey(0.15f, 1f), new GradientAlphaKey(1f, 0f)]);
    }

    public static void Sparks(World world, Vector3 at)
    {
        var sparks = new GameObject(world, "Sparks").AddComponent<ParticleSystem>();
        sparks.Transform.Position = at;
        sparks.Blend = ParticleBlend.Additive;
        sparks.StartLifetime = new FloatRange(0.6f, 1.2f);
        sparks.StartSpeed = new FloatRange(2f, 4f);
        sparks.StartSize = new FloatRange(0.15f, 0.3f);
        sparks.StartColor = Color.FromHex("#FFC46B");
        sparks.Shape = EmitterShape.Cone(35f, 0.2f) with { Rotation = new Vector3(-90f, 0f, 0f) };
        sparks.RateOverTime = 30f;
        sparks.GravityModifier = 0.3f;
        sparks.SizeOverLifetime = FloatCurve.Linear(1f, 0f);
        sparks.ColorOverLifetime = Gradient.Between(Color.White, new Color(1f, 0.3f, 0.05f, 0f));
    }

    /// <summary>A ball flying in a loop between two points, drawn as one round sprite with a grey trail.</summary>
    public static void Cannonball(World world, Vector3 from, Vector3 to)
    {
        var ball = new GameObject(world, "Cannonball");
        ball.Transform.Position = from;
        var sprite = ball.AddComponent<Billboard>();
        sprite.Size = 0.45f;
        sprite.Color = Color.FromHex("#2B2B2B");
        var trail = ball.AddComponent<TrailRenderer>();
        // A third of the 1.8-second flight, so the trail covers only part of the arc.
        trail.Time = 0.6f;
        trail.StartWidth = 0.3f;
        trail.EndWidth = 0.05f;
        trail.StartColor = new Color(0.85f, 0.85f, 0.85f, 0.8f);
        trail.EndColor = new Color(0.85f, 0.85f, 0.85f, 0f);
        var flight = ball.AddComponent<DemoFlight>();
        flight.From = from;
        flight.To = to;
        flight.Trail = trail;
    }
}

/// <summary>Moves its object along a ballistic arc again and again.</summary>
internal sealed class DemoFlight : Behaviour
{
    private const float FlightSeconds = 1.8f;
    private const float ArcHeight = 6f;

    /// <summary>
    /// Progress along the flight, from 0 at From to 1 at To.
    /// </summary>
    private float _t;

    public Vector3 From { get; set; }
    public Vector3 To { get; set; }
    public TrailRenderer? Trail { get; set; }

    protected internal override void Update()
    {
        _t += Time.DeltaTime / FlightSeconds;
        if (_t >= 1f)
        {
            // Subtracting 1 keeps the overshoot, so 1.01 resumes at 0.01 and the loop holds its
            // pace. One subtraction is enough while a frame is shorter than FlightSeconds.
            _t -= 1f;
            // A new shot must not draw a streak back from where the last one landed.
            Trail?.Clear();
        }
        var p = Vector3.Lerp(From, To, _t);
        // The parabola 4t(1 - t) is 0 at both ends and 1 halfway, so the ball meets From and To
        // exactly. It adds 4.5 units at t = 0.25 and the full 6 at t = 0.5, on top of the straight
        // line.
        p.Y += ArcHeight * 4f * _t * (1f - _t);
        Transform.Position = p;
    }
}
