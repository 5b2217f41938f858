/*
 * Builds the driver choice and the two welcome scenes from one set of helpers. RegisterAll hands
 * the scene list a builder for each name. Each builder lays the backdrop first, then a canvas
 * whose scene object also carries the behaviours that answer clicks. Pageflow has to be on that
 * object before HomeButton runs, because HomeButton looks it up there, and EscapeGoesHome later
 * finds the same one.
 */
using System.Numerics;
using Trackvale.Engine;
using Trackvale.Engine.UI;
using Trackvale.Game;

namespace Trackvale.Content;

/// <summary>
/// The character choice ("character"): a girl and a boy driver side by side; choosing one lights them up and a
/// second later opens their own garage, "Scene_1" for the girl and "Scene_2" for the boy, each a driver's
/// welcome in front of the road with the way back to the menu.
/// </summary>
public static class CharacterScenes
{
    public const string ChoiceName = "character";
    public const string GirlScene = "Scene_1";
    public const string BoyScene = "Scene_2";

    public static readonly Color GirlColour = new(0.95f, 0.35f, 0.6f);
    public static readonly Color BoyColour = new(0.2f, 0.55f, 0.95f);

    public static void RegisterAll(SceneList scenes)
    {
        scenes.Register(ChoiceName, BuildChoice);
        // Wrapped in a lambda because BuildDriver takes arguments; calling it directly would build
        // the scene during registration.
        scenes.Register(GirlScene, () => BuildDriver("Mia", GirlColour, "Mia's garage: the fastest line through every bend."));
        scenes.Register(BoyScene, () => BuildDriver("Leo", BoyColour, "Leo's garage: nitro early, brakes late."));
    }

    public static void BuildChoice()
    {
        FrontEndBackdrop.Build(withCar: false, speed: 10f);
        var canvas = Canvas.Create("CharacterCanvas");
        var t = canvas.Transform;
        var chooser = canvas.SceneObject.AddBehaviour<start>();
        FrontEndStyle.Title(t, "Heading", "WHO IS DRIVING?", 56, new Vector2(900, 80), new Vector2(0, -40), AnchorPreset.Top).Pivot = new Vector2(0.5f, 1);
        var girl = Driver(t, "Girl", "Mia", GirlColour, -220f);
        var boy = Driver(t, "Boy", "Leo", BoyColour, 220f);
        // The chooser gets the glows' scene objects, not their images, since Driver switches them
        // off as whole objects.
        chooser.g = girl.glow;
        chooser.b = boy.glow;
        // Clicks are bound by method name on the chooser, so both handlers must stay methods of
        // that behaviour; nameof makes the compiler catch a rename.
        girl.button.OnClick.Add(chooser, nameof(start._girl));
        boy.button.OnClick.Add(chooser, nameof(start._boy));
        canvas.SceneObject.AddBehaviour<Pageflow>();
        HomeButton(t, canvas.SceneObject);
    }

    /// <summary>
    /// Makes one driver's card centred on x. The glow shares the button's centre and is 30 units
    /// larger each way (330 by 400 against 300 by 370), which leaves a rim of 15 on every side when
    /// it is switched on.
    /// </summary>
    private static (Button button, SceneObject glow) Driver(Transform parent, string name, string driver, Color colour, float x)
    {
        var glow = WidgetFactory.Image(parent, name + "Glow", new Color(colour.R, colour.G, colour.B, 0.45f), new Vector2(330, 400), new Vector2(x, -20));
        // The glow reaches past the button, so it is kept out of pointer hits.
        glow.RaycastTarget = false;
        glow.SceneObject.SetActive(false);
        var b = FrontEndStyle.Button(parent, "Button_" + name, "", FrontEndStyle.Quiet, new Vector2(300, 370), new Vector2(x, -20));
        Figure(b.Transform, colour);
        var label = FrontEndStyle.Title(b.Transform, "Name", driver, 40, new Vector2(280, 56), new Vector2(0, 16), AnchorPreset.Bottom);
        label.Pivot = new Vector2(0.5f, 0);
        return (b, glow.SceneObject);
    }

    /// <summary>A driver in a helmet: a visored helmet over racing overalls in the driver's colour.</summary>
    private static void Figure(Transform parent, Color colour)
    {
        // The overalls are 150 high around -20 and reach up to 55; the helmet is 110 high around
        // 100 and starts at 45, so the two overlap by 10 and leave no gap at the neck. Move or
        // resize them together.
        var body = WidgetFactory.Image(parent, "Overalls", colour, new Vector2(170, 150), new Vector2(0, -20));
        body.RaycastTarget = false;
        var stripe = WidgetFactory.Image(body.Transform, "Stripe", Color.White, new Vector2(26, 150));
        stripe.RaycastTarget = false;
        var helmet = WidgetFactory.Image(parent, "Helmet", colour * 0.8f, new Vector2(120, 110), new Vector2(0, 100));
        helmet.RaycastTarget = false;
        var visor = WidgetFactory.Image(helmet.Transform, "Visor", new Color(0.1f, 0.12f, 0.2f), new Vector2(96, 34), new Vector2(0, -6));
        visor.RaycastTarget = false;
    }

    /// <summary>
    /// Needs a flow object that already has a Pageflow, as GetRequired is called at once.
    /// </summary>
    private static void HomeButton(Transform parent, SceneObject flow)
    {
        var home = FrontEndStyle.Button(parent, "Button_Home", "MENU", FrontEndStyle.Quiet, new Vector2(180, 56), new Vector2(24, 24), AnchorPreset.BottomLeft);
        // With the pivot at its lower left corner, the button sits 24 units in from both screen
        // edges whatever its size.
        home.Pivot = Vector2.Zero;
        home.OnClick.Add(flow.GetRequired<Pageflow>(), nameof(Pageflow.Home));
        flow.AddBehaviour<EscapeGoesHome>();
    }

    public static void BuildDriver(string driver, Color colour, string line)
    {
        FrontEndBackdrop.Build(withCar: true, speed: 16f);
        var canvas = Canvas.Create("DriverCanvas");
        var t = canvas.Transform;
        canvas.SceneObject.AddBehaviour<Pageflow>();
        var plate = FrontEndStyle.Panel(t, "Welcome", new Vector2(520, 330), new Vector2(40, 0), AnchorPreset.Left);
        plate.Pivot = new Vector2(0, 0.5f);
        Figure(plate.Transform, colour);
        var title = FrontEndStyle.Title(t, "Title", "Welcome, " + driver + "!", 60, new Vector2(900, 80), new Vector2(0, -40), AnchorPreset.Top);
        title.Pivot = new Vector2(0.5f, 1);
        var text = WidgetFactory.Label(t, "Line", line, 28, new Vector2(900, 40), new Vector2(0, -128), AnchorPreset.Top);
        text.Effect = TextEffect.Shadow;
        HomeButton(t, canvas.SceneObject);
    }
}

/// <summary>Escape (the back key) goes home, as the scene's menu button does.</summary>
public sealed class EscapeGoesHome : Behaviour
{
    protected override void OnFrameStep()
    {
        // GetKeyDown is true only in the frame the key goes down, so holding Escape asks for home
        // once.
        if (Input.GetKeyDown(Key.Escape)) SceneObject.GetRequired<Pageflow>().Home();
    }
}
