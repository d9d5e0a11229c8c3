/*
 * Registers one demo scene under six names: the plain view, two gallery views and three gallery
 * rows, which differ in camera framing, clouds and whether the panel and joystick show. Each
 * registration holds a callback that runs the same build, filling the current world from top to
 * bottom. Order matters there: ships come before the smoke, muzzle flash and ball that take their
 * positions from them, and those come before the interface, whose controls act on them. After
 * building, the scene runs through its components; the ball fires and repeats by itself, while the
 * button, toggle and joystick reach the same objects through references handed over here.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// A scene that shows every kind of thing the game draws and plays: sky, sea, an island with palms,
/// ships, smoke, splashes, a ball with its trail, clouds, and an interface panel with a button that
/// plays a sound, a slider, a toggle and the joystick moving a marker.
/// </summary>
public static class ShowcaseScene
{
    /// <summary>The scene's name.</summary>
    public const string Name = "Showcase";

    /// <summary>The same scene with the camera on the building gallery, from the follow camera's distance and pitch.</summary>
    public const string BuildingsName = "ShowcaseBuildings";

    /// <summary>The same scene with the camera straight above the building gallery.</summary>
    public const string BuildingsAboveName = "ShowcaseBuildingsAbove";

    /// <summary>The same scene with the camera close on one row of the gallery: this prefix and the row, 1 to 3.</summary>
    public const string BuildingsRowPrefix = "ShowcaseBuildingsRow";

    /// <summary>
    /// Registers the scene and its building-gallery framings. The gallery shows <paramref name="buildings"/>,
    /// or the kinds of the game's own data when none are given.
    /// </summary>
    public static void Register(SceneManager scenes, IReadOnlyList<BuildingParams>? buildings = null)
    {
        // A null framing means the plain scene: the camera keeps its default view, clouds are
        // placed and the panel stays visible.
        scenes.Register(Name, scene => Build(scene, buildings, null));
        scenes.Register(BuildingsName, scene => Build(scene, buildings, BuildingGallery.Framing.Follow));
        scenes.Register(BuildingsAboveName, scene => Build(scene, buildings, BuildingGallery.Framing.Above));
        for (int row = 1; row <= 3; row++)
        {
            // Rows map onto consecutive enum values, so row 1 gives Row1 + 0 and row 3 gives Row1
            // + 2; the row framings must stay adjacent in the enum. The local is declared inside
            // the loop so each callback captures its own framing, where capturing the loop
            // variable would leave them all reading 4.
            var framing = BuildingGallery.Framing.Row1 + (row - 1);
            scenes.Register(BuildingsRowPrefix + row, scene => Build(scene, buildings, framing));
        }
    }

    /// <summary>Where the island stands.</summary>
    public static readonly Vector3 IslandCentre = new(10f, 0f, 18f);

    private static void Build(Scene scene, IReadOnlyList<BuildingParams>? buildings, BuildingGallery.Framing? framing)
    {
        // Read when the callback runs, not at registration, so the objects go into the world that
        // is current at that moment.
        var world = World.Current;
        SceneryModels.Daylight(world, 70f, 420f, 25f);

        var cameraObject = new GameObject(world, "Main Camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.FarClipPlane = 1200f;
        cameraObject.AddComponent<AudioListener>();
        // The default view. A gallery framing is applied to this same transform further down,
        // after the buildings exist.
        cameraObject.Transform.Position = new Vector3(-10f, 17f, -30f);
        cameraObject.Transform.LookAt(new Vector3(6f, 0f, 14f));

        var sea = SceneryModels.Sea(world, 900f, 120, 140f);

        Renderer(world, "Island", SceneryModels.Island(12f, seed: 7, palms: 6, rocks: 5), SharedMaterials.Lit, IslandCentre);
        // The radius 12 and seed 7 repeat those of the island mesh above, so change them in both
        // calls together. The second argument is 0 here and 1 for the islet: each shore on this
        // sea has its own index.
        SceneryModels.AddIslandShore(sea, 0, IslandCentre, 12f, seed: 7);
        // Two construction sites on the island's plateau: one free, one taken.
        var siteMaterial = SiteModels.Material(SiteModels.FreeInside, SiteModels.FreeOutside);
        for (int i = 0; i < 2; i++)
        {
            // The centre is (10, 0, 18), so site 0 stands at (7.5, 2.35, 16.5) and site 1, the
            // occupied one, at (12.5, 2.35, 16.5). Both rings share one material.
            var site = Renderer(world, $"Site {i}", SiteModels.Ring(1.8f), siteMaterial, IslandCentre + new Vector3(-2.5f + 5f * i, 2.35f, -1.5f));
            site.AddComponent<ConstructionSite>().Occupied = i == 1;
        }
        var islet = new Vector3(-26f, 0f, 40f);
        Renderer(world, "Islet", SceneryModels.Island(6f, seed: 21, palms: 2, rocks: 3), SharedMaterials.Lit, islet);
        SceneryModels.AddIslandShore(sea, 1, islet, 6f, seed: 21);

        var gunboat = Ship(world, ShipModels.Gunboat, new Vector3(-6f, 0f, 4f), 60f, 0.1f);
        var brig = Ship(world, ShipModels.Brig, new Vector3(17f, 0f, -4f), -35f, 0.45f);
        Ship(world, ShipModels.Frigate, new Vector3(34f, 0f, 38f), -110f, 0.8f);

        var smoke = Smoke(brig.Transform);
        var localMuzzle = new Vector3(1.4f, 0.9f, 0.5f);
        var target = new Vector3(17f, 0f, 4f);
        // The flash and the ball start from the same local point on the gunboat. The ball gets it
        // as a fixed world position, which stays right because the idle animation is put on the
        // ship's model and not on the holder used here.
        var muzzle = Muzzle(gunboat.Transform, localMuzzle, target);
        var ball = Ball(world, gunboat.Transform.TransformPoint(localMuzzle), target, EffectTemplates.Splash, muzzle);

        // Clouds would drift between the gallery framings and the buildings.
        if (framing is null)
        {
            var clouds = new GameObject(world, "Clouds").AddComponent<CloudPlacer>();
            clouds.CloudTemplate = SceneryModels.CloudTemplate();
            clouds.CloudCount = 14;
            clouds.LayerCount = 2;
            clouds.LayerDistance = 60;
            clouds.CloudRadius = 190;
            clouds.CloudHeight = 26;
            // Called last, once the template, counts and distances above are set.
            clouds.Place();
        }

        // Only null falls back to the shipped kinds; an empty list is kept and gives a count of 0.
        var kinds = buildings ?? BuildingGallery.ShippedKinds(world);
        BuildingGallery.Build(world, kinds);
        if (framing is { } f) BuildingGallery.Frame(cameraObject.Transform, f, kinds.Count);

        // The marker takes this position as its home when it starts, so it is also the centre of
        // the 25 units it may roam.
        var marker = Renderer(world, "Marker", Buoy(), SharedMaterials.Lit, new Vector3(-2f, 0f, -8f));
        var (panel, joystick) = BuildInterface(world, ball, smoke, marker);
        // On the gallery the panel and the joystick would cover kinds.
        if (framing is not null)
        {
            // Both are built and wired first, then switched off. The version and render-state
            // texts hang from the canvas root, so they stay visible.
            panel.SetActive(false);
            joystick.SetActive(false);
        }
    }

    private static (GameObject Panel, GameObject Joystick) BuildInterface(World world, ShowcaseBall ball, ParticleSystem smoke, GameObject marker)
    {
        var canvas = UiFactory.CreateCanvas(world, "Canvas");
        var root = canvas.GetComponent<RectTransform>()!;
        root.Stretch();

        var panel = UiFactory.CreatePanel(root, "Panel");
        // Anchored to the top right corner, 24 units in from both edges. The rows inside are
        // stepped down by hand-set offsets from the panel's top, so a new row needs its own offset
        // and a taller panel.
        panel.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-24f, -24f), new Vector2(340f, 316f));
        var pr = panel.RectTransform;

        var title = UiFactory.CreateText(pr, "Title", "Brinewatch", UiStyle.TitleSize, UiStyle.OffWhite, TextAlignment.MiddleCenter, bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(300f, 48f));

        var gold = UiFactory.CreateIcon(pr, IconKind.Coin, 32f);
        gold.RectTransform.Place(new Vector2(0f, 1f), new Vector2(28f, -86f), new Vector2(32f, 32f));
        var goldText = UiFactory.CreateText(pr, "Gold", "1250", UiStyle.NumberSize, UiStyle.Gold, TextAlignment.MiddleLeft, bold: true);
        goldText.RectTransform.Place(new Vector2(0f, 1f), new Vector2(72f, -84f), new Vector2(240f, 36f));

        var fire = UiFactory.CreateButton(pr, "Fire", "Fire!", IconKind.Cannon, new Vector2(290f, 56f));
        fire.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -136f), new Vector2(290f, 56f));
        var audio = fire.GameObject.AddComponent<AudioSource>();
        audio.PlayOnAwake = false;
        audio.OutputGroup = world.Audio.Mixer.Sounds;
        // No spatial blend: the click should sound the same wherever the camera stands.
        audio.SpatialBlend = 0f;
        // Firing does not wait for the ball to land. A click in mid-flight puts it back at the
        // muzzle and counts a new shot, and the interrupted shot makes no splash.
        fire.OnClick.AddListener(() =>
        {
            audio.PlayOneShot(InterfaceSounds.Confirm);
            ball.Fire();
        });

        var volumeLabel = UiFactory.CreateText(pr, "Volume label", "Sounds", UiStyle.BodySize, UiStyle.OffWhite, TextAlignment.MiddleLeft);
        volumeLabel.RectTransform.Place(new Vector2(0f, 1f), new Vector2(26f, -210f), new Vector2(110f, 32f));
        var volume = UiFactory.CreateSlider(pr, "Volume", 0f, 1f, new Vector2(176f, 28f));
        volume.RectTransform.Place(new Vector2(0f, 1f), new Vector2(136f, -212f), new Vector2(176f, 28f));
        // Set before the listener is added, so building the panel does not write to the mixer.
        volume.Value = 1f;
        // Turns the linear slider into decibels: 1 gives 0 dB, 0.5 about -6 dB and 0.1 gives -20
        // dB. The logarithm of 0 is minus infinity, so values up to 0.0001 use -80, which is also
        // what the formula gives at 0.0001, leaving no jump.
        volume.OnValueChanged.AddListener(v => world.Audio.Mixer.SetFloat("SoundsVolume", v > 0.0001f ? 20f * MathF.Log10(v) : -80f));

        var smokeToggle = UiFactory.CreateToggle(pr, "Smoke toggle", "Smoke on the brig", new Vector2(290f, 36f));
        smokeToggle.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -260f), new Vector2(290f, 36f));
        // Matches the smoke, which is already playing by now; the listener comes after, so this
        // does not start it again.
        smokeToggle.IsOn = true;
        smokeToggle.OnValueChanged.AddListener(on =>
        {
            if (on) smoke.Play();
            else smoke.Stop();
        });

        // Bottom-right corner: the version and the render-scale governor's state line.
        var version = UiFactory.CreateText(root, "Version", "", UiStyle.BodySize * 0.8f, UiStyle.OffWhite.WithAlpha(0.8f), TextAlignment.MiddleRight);
        version.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-16f, 12f), new Vector2(260f, 22f));
        new GameObject(world, "Version text").AddComponent<VersionText>().Text = version;
        var state = UiFactory.CreateText(root, "Render state", "", UiStyle.BodySize * 0.8f, UiStyle.OffWhite.WithAlpha(0.8f), TextAlignment.MiddleRight);
        state.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-16f, 36f), new Vector2(320f, 22f));
        var fps = new GameObject(world, "Frame rate").AddComponent<FpsCounter>();
        var governor = fps.GameObject.AddComponent<DynamicResolution>();
        governor.FpsCounter = fps;
        governor.ScreenText = state;

        var joystick = UiFactory.CreateJoystick(root, "Joystick", 180f);
        joystick.RectTransform.Place(Vector2.Zero, new Vector2(150f, 150f), new Vector2(180f, 180f));
        // The marker ignores updates until it has a joystick, so the next line is what brings it
        // to life.
        var mover = marker.AddComponent<JoystickMarker>();
        mover.Joystick = joystick;
        return (panel.GameObject, joystick.GameObject);
    }

    private static GameObject Renderer(World world, string name, Mesh mesh, Material material, Vector3 position)
    {
        var go = new GameObject(world, name);
        go.Transform.Position = position;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return go;
    }

    /// <summary>
    /// Splits a ship in two: the holder keeps position and heading, and the model under it carries
    /// the idle motion. The clip writes absolute local values around zero, so an animator on the
    /// holder would pull the ship to the origin and wipe out its heading. Pitch runs one radian
    /// ahead of roll, so the two don't peak together.
    /// </summary>
    private static GameObject Ship(World world, ShipLook look, Vector3 position, float heading, float phase)
    {
        var holder = new GameObject(world, look.Name + " (afloat)");
        holder.Transform.SetPositionAndRotation(position, Rotations.Euler(0f, heading, 0f));
        var model = ShipModels.Build(world, look, holder.Transform);
        // A gentle idle roll and bob, started at its own point so the fleet doesn't move in step.
        var idle = new AnimationClip("AN_VH_Idle", 4f, WrapMode.Loop)
            .AddTrack("", AnimatedProperty.LocalPosition, t => new Vector3(0f, 0.12f * MathF.Sin(t * MathF.Tau), 0f))
            .AddTrack("", AnimatedProperty.LocalEulerAngles, t => new Vector3(1.5f * MathF.Sin(t * MathF.Tau + 1f), 0f, 3f * MathF.Sin(t * MathF.Tau)));
        var animator = model.AddComponent<Animator>();
        animator.AddClip(idle);
        animator.Play("AN_VH_Idle", 0, phase);
        return holder;
    }

    // The game's own effects: the brig smokes and burns as a badly damaged ship does.
    private static ParticleSystem Smoke(Transform ship)
    {
        var smoke = FxManager.SetupParticleSystemChild(EffectTemplates.ShipMediumSmoke, ship);
        smoke.GameObject.Name = "Smoke";
        smoke.Play();
        return smoke;
    }

    /// <summary>
    /// Turns the flash towards the target on the horizontal plane and leaves it unplayed; the ball
    /// plays it at each shot. The local position must be set first, because the direction is
    /// measured from the resulting world position. Atan2 takes X before Z so that 0 degrees points
    /// along +Z: a target straight along +X gives 90. Setting the world rotation overrides the
    /// heading inherited from the ship.
    /// </summary>
    private static ParticleSystem Muzzle(Transform ship, Vector3 localMuzzle, Vector3 target)
    {
        var holder = new GameObject(ship.World, "Muzzle", ship);
        holder.Transform.LocalPosition = localMuzzle;
        var flat = target - holder.Transform.Position;
        holder.Transform.Rotation = Rotations.Euler(0f, MathF.Atan2(flat.X, flat.Z) * 180f / MathF.PI, 0f);
        return FxManager.SetupParticleSystemChild(EffectTemplates.MuzzleFlash, holder.Transform);
    }

    private static ShowcaseBall Ball(World world, Vector3 muzzle, Vector3 target, Template splash, ParticleSystem smoke)
    {
        var go = new GameObject(world, "Ball");
        go.Transform.Position = muzzle;
        var ballSprite = go.AddComponent<Billboard>();
        ballSprite.Size = 0.45f;
        ballSprite.Color = Color.FromHex("#2B2B2B");
        FxManager.SetupParticleSystemChild(EffectTemplates.CannonBallTrail, go.Transform).Play();
        var trail = go.AddComponent<TrailRenderer>();
        trail.Time = 0.6f;
        trail.StartWidth = 0.18f;
        trail.EndWidth = 0f;
        trail.StartColor = Color.FromHex("#BBBBBB").WithAlpha(0.7f);
        trail.EndColor = Color.FromHex("#BBBBBB").WithAlpha(0f);
        // Added after the billboard and the trail because it looks both up on its own object when
        // it wakes. Without them it would neither hide the ball after landing nor clear the trail,
        // which would then streak from the splash back to the muzzle. Its wait starts at zero, so
        // the first shot leaves on its first update, without a click.
        var ball = go.AddComponent<ShowcaseBall>();
        ball.Muzzle = muzzle;
        ball.Target = target;
        ball.Splash = splash;
        ball.MuzzleSmoke = smoke;
        return ball;
    }

    /// <summary>
    /// Stacks three parts by height: the float runs from -0.3, below the waterline, to 0.5, where
    /// the mast starts and rises 1.2 to 1.7. The flag is centred at 1.5 and offset by half its
    /// width, so it flies from the mast to one side.
    /// </summary>
    private static Mesh Buoy()
    {
        var b = new MeshBuilder();
        b.AddCylinder(new Vector3(0f, -0.3f, 0f), 0.6f, 0.8f, 10, Color.FromHex("#E74C3C"), topRadius: 0.4f);
        b.AddCylinder(new Vector3(0f, 0.5f, 0f), 0.08f, 1.2f, 6, Color.FromHex("#3B3B3B"));
        b.AddBox(new Vector3(0.25f, 1.5f, 0f), new Vector3(0.5f, 0.3f, 0.04f), Color.FromHex("#F2C14E"));
        return b.Build("buoy");
    }
}
