using System.Numerics;
using Trackvale.Engine;
using Trackvale.Engine.UI;
using Trackvale.Game;

namespace Trackvale.Content;

/// <summary>Which of the two player car models a race scene carries.</summary>
public enum PlayerCarKind
{
    /// <summary>"Prisoner", driven by the plain clip player.</summary>
    Plain,
    /// <summary>"Prisoner(MecAnim)", driven by the state machine.</summary>
    StateMachine,
}

/// <summary>
/// Builds a race scene for a track: the player's car with the run, the track behaviours and the
/// sensors, the follow camera, the pursuer, the race controller, the plain menu group with its HUD
/// anchors, the sound manager with the track's music, light, sky and fog from the theme, and the keys of its menus.
/// </summary>
public static class RaceSceneBuilder
{
    /// <summary>Where the HUD lives, far away from the road, seen by its own camera only.</summary>
    internal static readonly Vector3 HudOrigin = new(0f, 5000f, 0f);

    /// <summary>
    /// The builder of one race scene. <paramref name="menus"/>: which of the two menu systems it carries, the plain
    /// 3D menus ("MenuGroup", the default) or the toolkit menus ("UI Root (2D)"), as the command line chose (<c>--menus</c>).
    /// </summary>
    public static Action For(TrackTheme theme, PlayerCarKind car = PlayerCarKind.Plain, MenuSystem menus = MenuSystem.Plain) =>
        () => Build(theme, car, menus);

    public static void Build(TrackTheme theme, PlayerCarKind car = PlayerCarKind.Plain, MenuSystem menus = MenuSystem.Plain)
    {
        RenderSettings.Fog = true;
        RenderSettings.FogColor = theme.FogColor;
        RenderSettings.FogStartDistance = theme.FogStart;
        RenderSettings.FogEndDistance = theme.FogEnd;
        RenderSettings.AmbientLight = theme.Ambient;
        RenderSettings.SkyTop = theme.SkyTop;
        RenderSettings.SkyBottom = theme.SkyBottom;

        var sun = new SceneObject("Directional Light");
        var light = sun.AddBehaviour<Light>();
        light.Type = LightType.Directional;
        light.Color = theme.SunColor;
        light.Intensity = theme.SunIntensity;
        sun.Transform.Rotation = MathUtil.LookRotation(theme.SunDirection, Vector3.UnitY);

        RaceLayers.SetCollisionMatrix();
        RaceSounds.Build(theme);
        BuildEffectPool(theme);
        var fuelLow = BuildMenusAndHud(menus, theme);
        var rotation = BuildPlayer(theme, car, fuelLow);
        BuildRaceController(rotation);
        BuildEnemy();
        BuildMainCamera(theme);
        RaceEffects.BuildBlinkingCar(HudSprite);
        RaceEffects.BuildPlayPause(SceneObject.Find(RaceHud.CanvasName + "/" + RaceHud.NitroButtonName)?.GetBehaviour<Button>());
        ScoreNotice.Build();
        if (Runtime.Current.System<NextRun>().TakePaceQuestion(theme.SceneName)) DifficultyChooser.Build();
        var tapHint = RaceEffects.BuildTapHint(HudSprite, HudOrigin);
        var menuRoot = SceneObject.Find("MenuGroup") ?? SceneObject.Find("UI Root (2D)")!;
        ShopPages.DressCar(menuRoot, CarPaint(rotation));
        if (menuRoot.Name == "MenuGroup") PlainMenus.Keys(tapHint);
        else ToolkitMenus.Keys(tapHint);
        CountStartButtonTaps(menuRoot.Transform);
        RetryRehearsal.AfterRaceBuilt(theme.SceneName, menus);
    }

    /// <summary>The player car's paint material, which the shop's costumes dress.</summary>
    private static Material CarPaint(Transform car) =>
        car.SceneObject.GetBehavioursInChildren<MeshRenderer>(includeInactive: true).First(r => r.Material.Name == "car paint").Material;

    private static Transform BuildPlayer(TrackTheme theme, PlayerCarKind car, TextMesh fuelLow)
    {
        var player = new SceneObject("Player");
        player.Transform.Position = new Vector3(0f, 0.6f, 0f);
        // the run controller first: the car asks it at start-up which menus the scene has
        player.AddBehaviour<InGameScriptCS>();
        player.AddBehaviour<SwipeControlsCS>();
        var controller = player.AddBehaviour<ControllerScriptCS>();
        player.AddBehaviour<PowerupsMainControllerCS>();
        player.AddBehaviour<MissionsControllerCS>();
        player.AddBehaviour<GlobalAchievementControllerCS>();
        TrackInstaller.Install(player, theme);

        controller.m_FinishLine = FinishLine.Template(theme);
        controller.m_PlayerCarLayer = 1 << RaceLayers.PlayerCar;
        controller.m_FuelLowText = fuelLow;

        var rotation = new SceneObject("PlayerRotation", player.Transform);
        var mesh = new SceneObject("PlayerMesh", rotation.Transform);
        // the garage's car races: the one chosen on the main menu or scanned, kept for every retry
        var chosen = GarageCars.Racing;
        if (car == PlayerCarKind.Plain) PlayerCarModels.BuildPlain(mesh.Transform, chosen);
        else PlayerCarModels.BuildStateMachine(mesh.Transform, chosen);

        var tapTarget = new SceneObject("PlayerCarCollider", rotation.Transform, RaceLayers.PlayerCar);
        var box = (BoxCollider)tapTarget.AddComponent(new BoxCollider { Center = new Vector3(0f, 2.5f, 0f), Size = new Vector3(16f, 5f, 8f) });
        box.IsTrigger = true;

        Sensor<PlayerFrontColliderScriptCS>("PlayerFrontCollider", rotation.Transform, new Vector3(8.5f, 2.5f, 0f), new Vector3(1f, 4f, 7f));
        Sensor<PlayerSidesColliderScriptCS>("PlayerSidesCollider", rotation.Transform, new Vector3(0f, 2.5f, 0f), new Vector3(15f, 4f, 8.5f));

        // a soft dark patch under the car; the car keeps it on the ground and turned with the road
        var shadow = new SceneObject("BlobShadowPlane", player.Transform);
        shadow.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        var shadowRenderer = shadow.AddBehaviour<MeshRenderer>();
        shadowRenderer.Mesh = ShadowMesh.Value;
        shadowRenderer.Material = new Material(ShadowColor, RaceTextures.SoftShadow, lit: false, name: "car shadow") { Transparent = true };
        return rotation.Transform;
    }

    // the same plane in every race: made once, like the road's meshes, and not uploaded again at each retry
    private static readonly Lazy<Mesh> ShadowMesh = new(() => new MeshBuilder().Plane(Vector3.Zero, ShadowSize.X, ShadowSize.Y, Color.White).Build("blob shadow"));

    /// <summary>The car's shadow: its length and width on the ground, and its colour (alpha is how dark it is at its middle).</summary>
    public static readonly Vector2 ShadowSize = new(20f, 11f);
    public static readonly Color ShadowColor = new(0f, 0f, 0.02f, 0.62f);

    private static void Sensor<T>(string name, Transform parent, Vector3 position, Vector3 size) where T : Behaviour, new()
    {
        var o = new SceneObject(name, parent, RaceLayers.PlayerSensors);
        o.Transform.LocalPosition = position;
        // solid, so traffic's solid bodies make collisions with them; the missiles' triggers make trigger contacts
        o.AddComponent(new BoxCollider { Size = size });
        o.AddBehaviour<T>();
    }

    /// <summary>
    /// The pursuer's chase distance. It eases toward the car a fifth of the way each physics step, so it trails
    /// its target by four steps' driving (48 units at 600 a second): this brings it up level with the car at the
    /// first difficulty's cruise, further back the faster the car goes (out of sight behind under nitro).
    /// </summary>
    public const float PursuerChaseDistance = -50f;
    /// <summary>Its police car drives this far to the side of the line it follows, beside the player's car.</summary>
    public const float PursuerSideOffset = 16f;

    /// <summary>The pursuer: a police car waiting behind the start line.</summary>
    private static void BuildEnemy()
    {
        var enemy = new SceneObject("Enemy");
        enemy.Transform.Position = new Vector3(-80f, 0.6f, 0f);
        enemy.AddBehaviour<EnemyControllerCS>().fEnemyPositionX = PursuerChaseDistance;
        PursuerModel.Build(enemy.Transform).Transform.LocalPosition = new Vector3(0f, 0f, PursuerSideOffset);
    }

    private static void BuildMainCamera(TrackTheme theme)
    {
        var o = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var cam = o.AddBehaviour<Camera>();
        cam.Orthographic = false;
        cam.FieldOfView = 60f;
        cam.NearClip = 1f;
        cam.FarClip = theme.FogEnd + 400f;
        cam.ClearFlags = CameraClear.Sky;
        cam.BackgroundColor = theme.SkyBottom;
        cam.CullingMask = ~(1 << RaceLayers.Hud);
        // pitched down the road; the follow camera keeps this pitch and roll
        o.Transform.LocalEulerAngles = new Vector3(20f, 90f, 0f);
        o.Transform.Position = new Vector3(-40f, 35.6f, 0f);
        o.AddBehaviour<CameraControllerCS>();
    }

    /// <summary>Where the race controller's lamps sit on the HUD: top centre, this far apart.</summary>
    public static readonly Vector3 LampRow = new(0f, 4.4f, 0f);
    public const float LampSpacing = 0.62f;
    public const float LampSize = 0.42f;

    /// <summary>
    /// The race controller rides with the car (it aims the missiles from where it is, looking down the road)
    /// and holds the crash effects; its lamps sit on the HUD and its buttons and score lines on their own canvas.
    /// </summary>
    private static void BuildRaceController(Transform carRotation)
    {
        var o = new SceneObject("RaceController", carRotation, RaceLayers.RaceController);
        o.Transform.LocalRotation = MathUtil.FromEuler(new Vector3(0f, 90f, 0f));
        var trigger = (BoxCollider)o.AddComponent(new BoxCollider { Center = new Vector3(0f, 2.5f, 0f), Size = new Vector3(8f, 5f, 16f) });
        trigger.IsTrigger = true;
        var race = o.AddBehaviour<check>();

        var lights = new SceneObject("RaceLights");
        race.o1 = HudLight("Light1", lights.Transform, -LampSpacing);
        race.o2 = HudLight("Light2", lights.Transform, 0f);
        race.o3 = HudLight("Light3", lights.Transform, LampSpacing);
        // a dark plate behind the three lamps
        var plate = new Vector2(3f * LampSpacing + 0.2f, LampSize + 0.24f);
        HudSprite("LightsPlate", lights.Transform, LampRow + new Vector3(0f, 0f, 1f), plate, RaceTextures.HudPlate(plate.X, plate.Y), new Color(0.05f, 0.06f, 0.08f, 0.7f));
        // the pick-up effect: a gold glow round the lamps while lamps 2 and 3 flash for a coin
        var glow = plate + new Vector2(0.5f, 0.34f);
        race.pickupEffect = HudSprite("PickupEffect", lights.Transform, LampRow + new Vector3(0f, 0f, 1.5f), glow, RaceTextures.HudPlate(glow.X, glow.Y),
            new Color(1f, 0.78f, 0.2f, 0.85f));
        race.pickupEffect.SetActive(false);

        var wreck = new SceneObject("Wreck", carRotation);
        (race.destroy_part, race.destroy_part1, race.destroy_part2) = TrafficEffects.Wreck(wreck.Transform, SoundBank.Get(GameSound.Crash));
        race.crash = race.destroy_part.GetRequired<AudioSource>();
        race.partical = TrafficEffects.CrashParticles(wreck.Transform);
        race.m_MissilePrefab = Missile;
        race.m_MissilePool = TemplatePool.Create("MissilePool", Missile, MissileCopies);
        RaceHud.Build(race);
    }

    private static readonly Template Missile = TrafficEffects.Missile();

    /// <summary>Missiles made with the scene: more than fly at once at the quickest firing, so firing builds nothing.</summary>
    public const int MissileCopies = 8;

    /// <summary>Ready-made explosions for the traffic, so blowing a car up builds nothing during the run.</summary>
    private static void BuildEffectPool(TrackTheme theme)
    {
        var pool = new SceneObject("EffectPool").AddBehaviour<EffectPoolCS>();
        if (theme.Elements is { } elements) pool.Prepare(elements.Explosion, ExplosionCopies);
    }

    /// <summary>Explosions that can burn at once; a further one restarts the oldest.</summary>
    public const int ExplosionCopies = 8;

    /// <summary>
    /// One indicator lamp: its sprite is the lamp itself (black when dark, white when lit), with a grey rim
    /// behind it and a small glint in front, so a dark lamp still reads as a lamp.
    /// </summary>
    private static SceneObject HudLight(string name, Transform parent, float x)
    {
        var o = HudSprite(name, parent, LampRow + new Vector3(x, 0f, 0f), new Vector2(LampSize, LampSize), RaceTextures.IndicatorLamp, Color.Black);
        HudSprite(name + " rim", parent, LampRow + new Vector3(x, 0f, 0.5f), new Vector2(LampSize + 0.1f, LampSize + 0.1f),
            RaceTextures.IndicatorLamp, new Color(0.42f, 0.43f, 0.46f));
        HudSprite(name + " glint", parent, LampRow + new Vector3(x - LampSize * 0.17f, LampSize * 0.17f, -0.5f), new Vector2(LampSize * 0.3f, LampSize * 0.3f),
            RaceTextures.IndicatorLamp, new Color(1f, 1f, 1f, 0.45f));
        return o;
    }

    /// <summary>A flat picture on the HUD layer at <paramref name="local"/> from the HUD's origin (greater z lies further back).</summary>
    internal static SceneObject HudSprite(string name, Transform parent, Vector3 local, Vector2 size, Texture2D texture, Color color)
    {
        var o = new SceneObject(name, parent, RaceLayers.Hud);
        o.Transform.Position = HudOrigin + local;
        var sprite = o.AddBehaviour<SpriteRenderer>();
        sprite.Sprite = texture;
        sprite.Color = color;
        sprite.Size = size;
        return o;
    }

    /// <summary>The menu system, the HUD camera and the HUD's anchors; returns the (hidden) fuel warning.</summary>
    /// <summary>Each start button of the menus carries the tap counter.</summary>
    private static void CountStartButtonTaps(Transform t)
    {
        if (t.SceneObject.Name is check1.FirstButton or check1.SecondButton) t.SceneObject.AddBehaviour<check1>();
        for (var i = 0; i < t.ChildCount; i++) CountStartButtonTaps(t.GetChild(i));
    }

    private static TextMesh BuildMenusAndHud(MenuSystem menus, TrackTheme theme)
    {
        if (menus == MenuSystem.Plain) PlainMenus.Build(HudOrigin, theme.Name);
        else
        {
            var root = UiRoot.Create("UI Root (2D)");
            HudBuilder.BuildToolkit(root);
            ToolkitMenus.Build(root, theme.Name);
        }

        var hudCamera = new SceneObject("HUDCamera", null, RaceLayers.Hud);
        hudCamera.Transform.Position = HudOrigin + new Vector3(0f, 0f, -10f);
        var cam = hudCamera.AddBehaviour<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 5f;
        cam.Depth = 1f;
        cam.ClearFlags = CameraClear.Depth;
        cam.CullingMask = 1 << RaceLayers.Hud;

        // the HUD's own space: 100 units from the top edge of the HUD camera's view (y 0) to its bottom (y -100)
        var main = new SceneObject("HUDMainGroup", null, RaceLayers.Hud);
        main.Transform.Position = HudOrigin + new Vector3(0f, cam.OrthographicSize, 0f);
        main.Transform.LocalScale = new Vector3(2f * cam.OrthographicSize / HudPin.HudHeight);
        var group = new SceneObject("HUDGroup", main.Transform);
        // the car's pause square (a sixth of the screen's width about this point) at the top left, clear of
        // the Pause button at the top and of Retry and Home at the top right, so one tap does one thing;
        // two bars mark it. Only the plain menus' car hit-tests it: the toolkit HUD has its own pause button there
        if (menus == MenuSystem.Plain)
        {
            var pause = new SceneObject("HUDPause", group.Transform);
            pause.Transform.LocalPosition = new Vector3(-76f, -8f, 0f);
            var pin = pause.AddBehaviour<HudPin>();
            pin.side = -1f;
            pin.margin = 12f;
            pin.wideY = -8f;
            pin.tallY = -11f; // below the lamps' car in a tall window
            var glyph = new SceneObject("PauseGlyph", pause.Transform).AddBehaviour<TextMesh>();
            glyph.Text = "II";
            glyph.CharacterSize = 6f;
            glyph.Color = Color.White;
            glyph.Anchor = TextAnchor.MiddleCenter;
            glyph.Alignment = TextAlignment.Center;
            glyph.OutlineColor = HudBuilder.Outline;
        }

        var fuel = new SceneObject("FuelLow", group.Transform);
        fuel.Transform.LocalPosition = new Vector3(0f, -20f, 0f);
        var text = fuel.AddBehaviour<TextMesh>();
        text.Text = "FUEL LOW";
        text.Color = new Color(1f, 0.3f, 0.2f);
        text.CharacterSize = 5f;
        text.Anchor = TextAnchor.UpperCenter;
        text.Alignment = TextAlignment.Center;
        text.OutlineColor = HudBuilder.Outline;
        fuel.SetActive(false);

        if (menus == MenuSystem.Plain)
        {
            HudBuilder.BuildPlain(main.Transform, group.Transform);
            PlainMenus.PauseCounter(main.Transform);
        }
        return text;
    }
}

/// <summary>The two interchangeable menu systems of a race scene.</summary>
public enum MenuSystem { Plain, Toolkit }
