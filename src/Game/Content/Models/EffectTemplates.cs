using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// The procedural particle effects. Continuous ones wait for their owner to play them; one-shot ones
/// carry a <see cref="OneTimeFx"/> and remove themselves. Shapes pointing up assume an upright owner.
/// </summary>
public static class EffectTemplates
{
    private static readonly Vector3 Up = new(-90f, 0f, 0f);
    private static readonly Vector3 Back = new(0f, 180f, 0f);

    private static readonly Color Foam = Color.FromHex("#E8F6F3");
    private static readonly Color Fire = Color.FromHex("#FF8C1A");
    private static readonly Color FireCore = Color.FromHex("#FFD27A");
    private static readonly Color Smoke = Color.FromHex("#4A4A4A");
    private static readonly Color Wood = Color.FromHex("#8B5A2B");
    private static readonly Color DarkWood = Color.FromHex("#5C3A1E");
    private static readonly Color Rock = Color.FromHex("#7D7A75");
    private static readonly Color Sand = Color.FromHex("#E8D5A3");

    private static readonly Gradient FadeOut = Gradient.Between(Color.White, Color.White.WithAlpha(0f));

    // Fire burns white-yellow, then orange, then red-brown as it fades.
    private static readonly Gradient FireFade = new(
        [new GradientColorKey(0f, Color.White), new GradientColorKey(0.35f, new Color(1f, 0.75f, 0.45f, 1f)), new GradientColorKey(1f, new Color(0.6f, 0.2f, 0.1f, 1f))],
        [new GradientAlphaKey(0f, 1f), new GradientAlphaKey(0.6f, 0.7f), new GradientAlphaKey(1f, 0f)]);

    // Smoke comes in quickly and thins out slowly.
    private static readonly Gradient SmokeFade = new(
        [new GradientColorKey(0f, Color.White)],
        [new GradientAlphaKey(0f, 0f), new GradientAlphaKey(0.12f, 1f), new GradientAlphaKey(1f, 0f)]);

    /// <summary>White foam along the hull, kept with the ship and made as it moves.</summary>
    public static Template ShipWake { get; } = new("ShipWake", static w =>
    {
        var ps = Continuous(w, "ShipWake");
        ps.LocalSpace = true;
        ps.RateOverTime = 0f;
        ps.RateOverDistance = 8f;
        ps.StartLifetime = new FloatRange(0.8f, 1.3f);
        ps.StartSpeed = new FloatRange(1.5f, 3f);
        // Small enough to stay under the lowest deck while they are still inside the hull.
        ps.StartSize = new FloatRange(0.3f, 0.55f);
        ps.StartColor = new ColorRange(Foam.WithAlpha(0.85f), Color.White.WithAlpha(0.7f));
        ps.Shape = EmitterShape.Cone(35f, 0.8f).Rotated(Back);
        ps.Drag = 1.5f;
        ps.SizeOverLifetime = FloatCurve.Linear(0.8f, 1.5f);
        ps.ColorOverLifetime = FadeOut;
        ps.MaxParticles = 120;
        return ps.GameObject;
    });

    /// <summary>A long foam trail left on the water behind a ship's trail anchor.</summary>
    public static Template ShipExtendedWake { get; } = new("ShipExtendedWake", static w =>
    {
        var ps = Continuous(w, "ShipExtendedWake");
        ps.RateOverTime = 0f;
        // Many small, faint flecks read as a streak of foam rather than a row of puffs.
        ps.RateOverDistance = 5f;
        ps.StartLifetime = new FloatRange(2.5f, 3.5f);
        ps.StartSpeed = new FloatRange(0.2f, 0.6f);
        ps.StartSize = new FloatRange(0.4f, 0.7f);
        ps.StartColor = new ColorRange(Foam.WithAlpha(0.5f), Color.White.WithAlpha(0.35f));
        ps.Shape = EmitterShape.Circle(0.4f);
        ps.SizeOverLifetime = FloatCurve.Linear(1f, 2.6f);
        ps.ColorOverLifetime = FadeOut;
        ps.MaxParticles = 240;
        return ps.GameObject;
    });

    /// <summary>One-shot: an orange fireball, flying wreckage and a column of dark smoke.</summary>
    public static Template ShipExplosion { get; } = new("ShipExplosion", static w =>
    {
        var ps = Fireball(w, "ShipExplosion", null, 40, 1.6f, 3.2f);
        ps.StartLifetime = new FloatRange(0.6f, 1.1f);
        ps.StartSpeed = new FloatRange(2f, 6f);
        ps.Shape = EmitterShape.Hemisphere(1.2f).Rotated(Up);
        ps.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var debris = Debris(w, ps.Transform, 36, DarkWood, Wood, 6f, 13f);
        debris.StartSize = new FloatRange(0.25f, 0.6f);
        Sparks(w, "Sparks", ps.Transform, 30).StartSpeed = new FloatRange(7f, 14f);
        var smoke = DarkSmoke(w, ps.Transform, 30, 2f);
        smoke.StartLifetime = new FloatRange(3f, 4.5f);
        FoamRing(w, ps.Transform, 28, 4f, 7f);
        return Upright(OneShot(ps));
    });

    /// <summary>A muzzle flash with a puff of white smoke, along the gun's forward axis.</summary>
    public static Template MuzzleFlash { get; } = new("MuzzleFlash", static w =>
    {
        var ps = Continuous(w, "MuzzleFlash");
        Burst(ps, 0f, 10);
        ps.Blend = ParticleBlend.Additive;
        ps.StartLifetime = new FloatRange(0.12f, 0.25f);
        ps.StartSpeed = new FloatRange(4f, 9f);
        ps.StartSize = new FloatRange(0.8f, 1.4f);
        ps.StartColor = new ColorRange(FireCore, Fire);
        ps.Shape = EmitterShape.Cone(18f, 0.15f);
        ps.SizeOverLifetime = FloatCurve.Linear(1f, 1.6f);
        ps.ColorOverLifetime = FireFade;
        ps.MaxParticles = 16;

        var puff = Child(w, "Puff", ps.Transform, continuous: true);
        // Smoke billows out of the port, slows quickly and hangs there as it grows.
        Burst(puff, 0.02f, 16);
        puff.StartLifetime = new FloatRange(1.4f, 2.2f);
        puff.StartSpeed = new FloatRange(2f, 6f);
        puff.StartSize = new FloatRange(0.7f, 1.2f);
        puff.StartColor = new ColorRange(Color.White.WithAlpha(0.95f), Color.FromHex("#E4E1DA").WithAlpha(0.85f));
        puff.Shape = EmitterShape.Cone(22f, 0.25f);
        puff.Drag = 3f;
        puff.GravityModifier = -0.04f;
        puff.SizeOverLifetime = FloatCurve.Linear(1f, 3.2f);
        puff.ColorOverLifetime = SmokeFade;
        puff.MaxParticles = 20;
        return ps.GameObject;
    });

    /// <summary>A thin grey trail of puffs behind a flying ball.</summary>
    public static Template CannonBallTrail { get; } = new("CannonBallTrail", static w =>
    {
        var ps = Continuous(w, "CannonBallTrail");
        ps.RateOverTime = 0f;
        ps.RateOverDistance = 6f;
        ps.StartLifetime = new FloatRange(0.4f, 0.6f);
        ps.StartSpeed = 0f;
        ps.StartSize = new FloatRange(0.16f, 0.22f);
        ps.StartColor = Color.FromHex("#BBBBBB").WithAlpha(0.65f);
        ps.Shape = EmitterShape.Point;
        ps.SizeOverLifetime = FloatCurve.Linear(1f, 2f);
        ps.ColorOverLifetime = FadeOut;
        ps.MaxParticles = 80;
        return ps.GameObject;
    });

    /// <summary>One-shot: a tall white column of water with a ring of foam.</summary>
    public static Template Splash { get; } = new("Splash", static w =>
    {
        var ps = Particles(w, "Splash", null);
        // A narrow column: many small drops at a spread of speeds stack into a tall white spout.
        Burst(ps, 0f, 56);
        ps.StartLifetime = new FloatRange(1f, 1.5f);
        ps.StartSpeed = new FloatRange(5f, 13f);
        ps.StartSize = new FloatRange(0.3f, 0.6f);
        ps.StartColor = new ColorRange(Color.White, Foam.WithAlpha(0.9f));
        ps.GravityModifier = 1f;
        ps.Shape = EmitterShape.Cone(4f, 0.2f).Rotated(Up);
        ps.SizeOverLifetime = FloatCurve.Linear(0.9f, 1.4f);
        ps.ColorOverLifetime = FadeOut;
        ps.MaxParticles = 56;

        // Spray thrown wider and lower than the column.
        var spray = Child(w, "Spray", ps.Transform);
        Burst(spray, 0f, 24);
        spray.StartLifetime = new FloatRange(0.6f, 1f);
        spray.StartSpeed = new FloatRange(3f, 6f);
        spray.StartSize = new FloatRange(0.15f, 0.3f);
        spray.StartColor = Color.White.WithAlpha(0.9f);
        spray.GravityModifier = 1f;
        spray.Shape = EmitterShape.Cone(35f, 0.4f).Rotated(Up);
        spray.ColorOverLifetime = FadeOut;
        spray.MaxParticles = 24;
        FoamRing(w, ps.Transform, 20, 1.5f, 3f);
        return Upright(OneShot(ps));
    });

    /// <summary>One-shot: a cloud of stone dust where a ball strikes a building.</summary>
    public static Template BuildingHitDust { get; } = new("BuildingHitDust", static w =>
    {
        var ps = Dust(w, "BuildingHitDust", null, 18, Rock.WithAlpha(0.8f), Color.FromHex("#B9B2A4").WithAlpha(0.7f));
        var flash = Fireball(w, "Flash", ps.Transform, 6, 0.6f, 1.1f);
        flash.StartLifetime = new FloatRange(0.15f, 0.3f);
        return Upright(OneShot(ps));
    });

    /// <summary>One-shot: sparks off stone.</summary>
    public static Template BuildingHitSparks { get; } = new("BuildingHitSparks", static w =>
    {
        var ps = Sparks(w, "BuildingHitSparks", null, 32);
        return OneShot(ps);
    });

    /// <summary>One-shot: wood splinters and sparks off a hull.</summary>
    public static Template ShipHit { get; } = new("ShipHit", static w =>
    {
        var ps = Debris(w, null, 22, Wood, Color.FromHex("#C8A070"), 4f, 9f);
        ps.GameObject.Name = "ShipHit";
        ps.StartSize = new FloatRange(0.18f, 0.45f);
        Sparks(w, "Sparks", ps.Transform, 20);
        var flash = Fireball(w, "Flash", ps.Transform, 6, 0.9f, 1.5f);
        flash.StartLifetime = new FloatRange(0.12f, 0.25f);
        Dust(w, "Dust", ps.Transform, 8, Color.FromHex("#6B5A48").WithAlpha(0.8f), Color.FromHex("#8A7A66").WithAlpha(0.7f));
        return Upright(OneShot(ps));
    });

    /// <summary>One-shot: sand and earth thrown up from an island.</summary>
    public static Template IslandHit { get; } = new("IslandHit", static w =>
    {
        var ps = Dust(w, "IslandHit", null, 16, Sand.WithAlpha(0.85f), Color.FromHex("#C9B27F").WithAlpha(0.75f));
        Debris(w, ps.Transform, 12, Color.FromHex("#8B7A55"), Color.FromHex("#4E7A2A"), 3f, 6f);
        return Upright(OneShot(ps));
    });

    /// <summary>Light grey smoke of a lightly damaged building.</summary>
    public static Template BuildingSmallSmoke { get; } = new("BuildingSmallSmoke", static w =>
        DamageSmoke(w, "BuildingSmallSmoke", 4f, 0.9f, Color.FromHex("#9A9A9A"), 0.6f, 1f));

    /// <summary>Grey smoke of a badly damaged building.</summary>
    public static Template BuildingMediumSmoke { get; } = new("BuildingMediumSmoke", static w =>
        DamageSmoke(w, "BuildingMediumSmoke", 8f, 1.3f, Smoke, 0.75f, 1.5f));

    /// <summary>Black smoke of a nearly destroyed building.</summary>
    public static Template BuildingBigSmoke { get; } = new("BuildingBigSmoke", static w =>
        DamageSmoke(w, "BuildingBigSmoke", 14f, 1.8f, Color.FromHex("#1E1E1E"), 0.85f, 2f));

    /// <summary>Light grey smoke of a lightly damaged ship.</summary>
    public static Template ShipSmallSmoke { get; } = new("ShipSmallSmoke", static w =>
        DamageSmoke(w, "ShipSmallSmoke", 4f, 0.7f, Color.FromHex("#9A9A9A"), 0.6f, 0.6f));

    /// <summary>Grey smoke of a badly damaged ship.</summary>
    public static Template ShipMediumSmoke { get; } = new("ShipMediumSmoke", static w =>
        Burning(DamageSmoke(w, "ShipMediumSmoke", 9f, 1.2f, Smoke, 0.8f, 0.9f), 10f, 0.8f, 0.5f));

    /// <summary>Black smoke of a nearly sunk ship.</summary>
    public static Template ShipBigSmoke { get; } = new("ShipBigSmoke", static w =>
        Burning(DamageSmoke(w, "ShipBigSmoke", 16f, 1.8f, Color.FromHex("#1A1A1A"), 0.9f, 1.2f), 26f, 1.2f, 0.9f));

    /// <summary>The little flame of a burning fuse, kept on the mine as it bobs.</summary>
    public static Template MineFuse { get; } = new("MineFuse", static w =>
    {
        var ps = Continuous(w, "MineFuse");
        ps.LocalSpace = true;
        ps.Blend = ParticleBlend.Additive;
        ps.RateOverTime = 30f;
        ps.StartLifetime = new FloatRange(0.2f, 0.4f);
        ps.StartSpeed = new FloatRange(0.6f, 1.4f);
        ps.StartSize = new FloatRange(0.15f, 0.3f);
        ps.StartColor = new ColorRange(FireCore, Fire);
        ps.Shape = EmitterShape.Cone(20f, 0.05f).Rotated(Up);
        ps.SizeOverLifetime = FloatCurve.Linear(1f, 0.3f);
        ps.ColorOverLifetime = FireFade;
        ps.MaxParticles = 20;
        return ps.GameObject;
    });

    /// <summary>One-shot: a fireball, a white water column and dark smoke.</summary>
    public static Template MineExplosion { get; } = new("MineExplosion", static w =>
    {
        var ps = Fireball(w, "MineExplosion", null, 30, 1.4f, 2.6f);
        var column = Child(w, "Column", ps.Transform);
        Burst(column, 0f, 50);
        column.StartLifetime = new FloatRange(1f, 1.5f);
        column.StartSpeed = new FloatRange(8f, 13f);
        column.StartSize = new FloatRange(0.5f, 1f);
        column.StartColor = new ColorRange(Foam, Color.White.WithAlpha(0.85f));
        column.GravityModifier = 1f;
        column.Shape = EmitterShape.Cone(14f, 0.6f).Rotated(Up);
        column.SizeOverLifetime = FloatCurve.Linear(1f, 1.6f);
        column.ColorOverLifetime = FadeOut;
        column.MaxParticles = 60;
        DarkSmoke(w, ps.Transform, 14, 1.2f);
        return Upright(OneShot(ps));
    });

    /// <summary>A ring of dust rolling out from a building site.</summary>
    public static Template BuildingPuff { get; } = new("BuildingPuff", static w =>
    {
        var ps = Continuous(w, "BuildingPuff");
        Burst(ps, 0f, 28);
        ps.StartLifetime = new FloatRange(0.9f, 1.5f);
        ps.StartSpeed = new FloatRange(2f, 4f);
        ps.StartSize = new FloatRange(0.8f, 1.4f);
        ps.StartColor = new ColorRange(Color.FromHex("#E9DFC8").WithAlpha(0.75f), Sand.WithAlpha(0.6f));
        ps.Shape = EmitterShape.Circle(1.5f);
        ps.Drag = 2.5f;
        ps.GravityModifier = -0.03f;
        ps.SizeOverLifetime = FloatCurve.Linear(0.8f, 2f);
        ps.ColorOverLifetime = SmokeFade;
        ps.MaxParticles = 32;
        return ps.GameObject;
    });

    /// <summary>One-shot: a building coming down, a rolling cloud of stone dust with rubble and a flash.</summary>
    public static Template BuildingCollapse { get; } = new("BuildingCollapse", static w =>
    {
        var ps = Dust(w, "BuildingCollapse", null, 40, Rock.WithAlpha(0.85f), Color.FromHex("#B9B2A4").WithAlpha(0.75f));
        ps.StartLifetime = new FloatRange(1.6f, 2.6f);
        ps.StartSize = new FloatRange(1.4f, 2.6f);
        ps.StartSpeed = new FloatRange(1.5f, 4.5f);
        ps.Shape = EmitterShape.Hemisphere(2.2f).Rotated(Up);
        ps.MaxParticles = 48;
        var rubble = Debris(w, ps.Transform, 26, Rock, Color.FromHex("#5E5A55"), 4f, 9f);
        rubble.StartSize = new FloatRange(0.25f, 0.55f);
        var flash = Fireball(w, "Flash", ps.Transform, 10, 1.2f, 2.2f);
        flash.StartLifetime = new FloatRange(0.2f, 0.4f);
        DarkSmoke(w, ps.Transform, 12, 1.6f);
        return Upright(OneShot(ps));
    });

    // ---- parts ------------------------------------------------------------------------------

    private static ParticleSystem Particles(World world, string name, Transform? parent)
    {
        var ps = new GameObject(world, name, parent).AddComponent<ParticleSystem>();
        ps.Looping = false;
        ps.RateOverTime = 0f;
        ps.Duration = 0.5f;
        return ps;
    }

    // Continuous effects are played by their owners, never when copied.
    private static ParticleSystem Continuous(World world, string name)
    {
        var ps = Particles(world, name, null);
        ps.PlayOnAwake = false;
        ps.Looping = true;
        ps.Duration = 1f;
        return ps;
    }

    private static ParticleSystem Child(World world, string name, Transform parent, bool continuous = false)
    {
        var ps = Particles(world, name, parent);
        ps.PlayOnAwake = !continuous;
        return ps;
    }

    private static GameObject OneShot(ParticleSystem root)
    {
        root.GameObject.AddComponent<OneTimeFx>();
        return root.GameObject;
    }

    private static void Burst(ParticleSystem ps, float time, int count)
    {
        ps.Looping = false;
        ps.Bursts.Add(new ParticleBurst(time, count));
    }

    private static ParticleSystem Fireball(World world, string name, Transform? parent, int count, float minSize, float maxSize)
    {
        var ps = Particles(world, name, parent);
        Burst(ps, 0f, count);
        ps.Blend = ParticleBlend.Additive;
        ps.StartLifetime = new FloatRange(0.5f, 0.9f);
        ps.StartSpeed = new FloatRange(1.5f, 4f);
        ps.StartSize = new FloatRange(minSize, maxSize);
        ps.StartColor = new ColorRange(FireCore, Fire);
        ps.Shape = EmitterShape.Sphere(0.6f);
        ps.Drag = 3f;
        ps.GravityModifier = -0.1f;
        ps.SizeOverLifetime = FloatCurve.Linear(0.7f, 1.5f);
        ps.ColorOverLifetime = FireFade;
        ps.MaxParticles = count;
        return ps;
    }

    // Splinters and clods: hard-edged chips thrown up and falling back.
    private static ParticleSystem Debris(World world, Transform? parent, int count, Color a, Color b, float minSpeed, float maxSpeed)
    {
        var ps = Particles(world, "Debris", parent);
        Burst(ps, 0f, count);
        ps.SoftSprite = false;
        ps.StartLifetime = new FloatRange(1f, 1.8f);
        ps.StartSpeed = new FloatRange(minSpeed, maxSpeed);
        ps.StartSize = new FloatRange(0.12f, 0.35f);
        ps.StartColor = new ColorRange(a, b);
        ps.StartRotation = new FloatRange(0f, 360f);
        ps.AngularVelocity = new FloatRange(-540f, 540f);
        ps.GravityModifier = 1.2f;
        ps.Shape = EmitterShape.Cone(40f, 0.3f).Rotated(Up);
        ps.MaxParticles = count;
        return ps;
    }

    // One-shot effects are copied with the rotation of what caused them (a ball's flight): columns and
    // smoke still rise straight up.
    private static GameObject Upright(GameObject root)
    {
        root.AddComponent<KeepUpright>();
        return root;
    }

    // Flames licking up from the deck under a damage smoke; played and stopped with it.
    private static GameObject Burning(GameObject smoke, float rate, float size, float radius)
    {
        var fire = Child(smoke.World, "Flames", smoke.Transform, continuous: true);
        fire.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        fire.Looping = true;
        fire.Blend = ParticleBlend.Additive;
        fire.RateOverTime = rate;
        fire.StartLifetime = new FloatRange(0.45f, 0.8f);
        fire.StartSpeed = new FloatRange(1.5f, 3f);
        fire.StartSize = new FloatRange(size * 0.6f, size);
        fire.StartColor = new ColorRange(FireCore, Fire);
        fire.Shape = EmitterShape.Cone(12f, radius).Rotated(Up);
        fire.GravityModifier = -0.1f;
        fire.SizeOverLifetime = FloatCurve.Linear(1f, 0.35f);
        fire.ColorOverLifetime = FireFade;
        fire.MaxParticles = (int)(rate * 0.8f) + 4;
        return smoke;
    }

    private static void FoamRing(World world, Transform parent, int count, float minSpeed, float maxSpeed)
    {
        var ring = Child(world, "Ring", parent);
        Burst(ring, 0f, count);
        ring.StartLifetime = new FloatRange(0.8f, 1.3f);
        ring.StartSpeed = new FloatRange(minSpeed, maxSpeed);
        ring.StartSize = new FloatRange(0.6f, 1.1f);
        ring.StartColor = Foam.WithAlpha(0.85f);
        ring.Shape = EmitterShape.Circle(0.4f);
        ring.Drag = 2f;
        ring.SizeOverLifetime = FloatCurve.Linear(1f, 2.2f);
        ring.ColorOverLifetime = FadeOut;
        ring.MaxParticles = count;
    }

    private static ParticleSystem DarkSmoke(World world, Transform parent, int count, float size)
    {
        var ps = Particles(world, "Smoke", parent);
        Burst(ps, 0.05f, count);
        ps.StartLifetime = new FloatRange(2.5f, 4f);
        ps.StartSpeed = new FloatRange(1f, 2.5f);
        ps.StartSize = new FloatRange(size, size * 1.6f);
        ps.StartColor = new ColorRange(Color.FromHex("#2B2B2B").WithAlpha(0.85f), Smoke.WithAlpha(0.75f));
        ps.Shape = EmitterShape.Cone(30f, 0.8f).Rotated(Up);
        ps.Drag = 0.6f;
        ps.GravityModifier = -0.08f;
        ps.SizeOverLifetime = FloatCurve.Linear(1f, 3f);
        ps.ColorOverLifetime = SmokeFade;
        ps.MaxParticles = count;
        return ps;
    }

    private static ParticleSystem Dust(World world, string name, Transform? parent, int count, Color a, Color b)
    {
        var ps = Particles(world, name, parent);
        Burst(ps, 0f, count);
        ps.StartLifetime = new FloatRange(1f, 1.8f);
        ps.StartSpeed = new FloatRange(1.5f, 3.5f);
        ps.StartSize = new FloatRange(0.6f, 1.1f);
        ps.StartColor = new ColorRange(a, b);
        ps.Shape = EmitterShape.Hemisphere(0.4f).Rotated(Up);
        ps.Drag = 2.5f;
        ps.GravityModifier = -0.02f;
        ps.SizeOverLifetime = FloatCurve.Linear(1f, 2.5f);
        ps.ColorOverLifetime = SmokeFade;
        ps.MaxParticles = count;
        return ps;
    }

    private static ParticleSystem Sparks(World world, string name, Transform? parent, int count)
    {
        var ps = Particles(world, name, parent);
        Burst(ps, 0f, count);
        ps.Blend = ParticleBlend.Additive;
        ps.StartLifetime = new FloatRange(0.3f, 0.6f);
        ps.StartSpeed = new FloatRange(5f, 10f);
        ps.StartSize = new FloatRange(0.18f, 0.32f);
        ps.StartColor = new ColorRange(FireCore, Fire);
        ps.Shape = EmitterShape.Hemisphere(0.2f).Rotated(Up);
        ps.GravityModifier = 1f;
        ps.SizeOverLifetime = FloatCurve.Linear(1f, 0.4f);
        ps.ColorOverLifetime = FadeOut;
        ps.MaxParticles = count;
        return ps;
    }

    private static GameObject DamageSmoke(World world, string name, float rate, float size, Color color, float alpha, float radius)
    {
        var ps = Continuous(world, name);
        ps.RateOverTime = rate;
        ps.StartLifetime = new FloatRange(2.5f, 3.5f);
        ps.StartSpeed = new FloatRange(1.2f, 2f);
        ps.StartSize = new FloatRange(size, size * 1.5f);
        ps.StartColor = new ColorRange(color.WithAlpha(alpha), Color.Lerp(color, Color.White, 0.15f).WithAlpha(alpha * 0.85f));
        ps.GravityModifier = -0.05f;
        ps.Shape = EmitterShape.Cone(15f, radius).Rotated(Up);
        ps.SizeOverLifetime = FloatCurve.Linear(1f, 3.2f);
        ps.ColorOverLifetime = SmokeFade;
        ps.MaxParticles = (int)(rate * 4f) + 4;
        return ps.GameObject;
    }
}

/// <summary>
/// Keeps a one-shot effect's emitters upright when it is copied with a tilted rotation (a ball's flight):
/// the copy keeps the rotation it was given, and each emitter's shape is turned back so it throws its
/// particles as if only the heading had been given.
/// </summary>
public sealed class KeepUpright : Behaviour
{
    protected override void Awake()
    {
        var root = Transform.Rotation;
        var forward = Transform.Forward;
        float heading = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        var upright = Rotations.Euler(0f, float.IsFinite(heading) ? heading : 0f, 0f);
        var inverseRoot = Quaternion.Inverse(root);
        foreach (var ps in GetComponentsInChildren<ParticleSystem>())
        {
            var shape = ps.Shape;
            var designed = shape.Rotation == Vector3.Zero ? Quaternion.Identity : Rotations.Euler(shape.Rotation);
            var world = ps.Transform.Rotation;
            // Where the emitter would point under an upright root, expressed in its own frame.
            var wanted = Quaternion.Inverse(world) * upright * (inverseRoot * world) * designed;
            ps.Shape = shape.Rotated(Rotations.ToEuler(Quaternion.Normalize(wanted)));
        }
    }
}
