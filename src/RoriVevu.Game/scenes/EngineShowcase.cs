/*
 * Fills a scene with a 3D bench of coloured meshes and lays a canvas of widgets over it, all from
 * code. The scene definition carries Build as a callback, and Build runs top to bottom: meshes
 * through Add, then camera, widgets and sound. The nodes that must react at run time are kept in
 * locals and handed to one ShowcaseScript, which holds the behaviour. The two buttons are bound
 * last, because their handlers are methods of that script.
 */
using System.Numerics;
using RoriVevu.Engine.Audio;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Rendering;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.UI;
using RoriVevu.Game.audio;
using RoriVevu.Game.showcase;

namespace RoriVevu.Game.scenes;

/// <summary>The engine's test bench: lit meshes, every widget kind, and a button that changes a saved key.</summary>
public static class EngineShowcase
{
    /// <summary>The scene definition.</summary>
    public static SceneDefinition Definition(GameOptions options) => new(SceneNames.EngineShowcase, -1, Build);

    private static void Build(Scene scene)
    {
        scene.Environment = new EnvironmentSettings
        {
            SunDirection = new Vector3(-0.5f, -1f, 0.35f),
            FogStart = 60f,
            FogEnd = 260f,
        };

        // The 3D bench: ground, a road, blocks, a ramp, a ball and a spinning pillar.
        Add(scene, "Ground", Primitives.Plane(240f, 240f, 24, Color.FromHex("#5f8f4e"), Color.FromHex("#578646")), Vector3.Zero);
        // The flat layers are stacked by height so that their faces don't flicker against each
        // other: the ground lies at 0, the road's top at 0.03 + 0.025 = 0.055 and the stripes' top
        // at 0.05 + 0.03 = 0.08.
        Add(scene, "Road", Primitives.Box(new Vector3(8f, 0.05f, 120f), Color.FromHex("#3a3d44")), new Vector3(0, 0.03f, 0));
        // Eleven stripes from z = -50 to 50, one every 10 units; each is 3 long, which leaves gaps
        // of 7 and keeps them all on the 120-long road.
        for (int i = -5; i <= 5; i++)
            Add(scene, "Stripe", Primitives.Box(new Vector3(0.3f, 0.06f, 3f), Color.FromHex("#f1f1e6")), new Vector3(0, 0.05f, i * 10f));
        Add(scene, "Ramp", Primitives.Wedge(7f, 3f, 12f, Color.FromHex("#e2a23a")), new Vector3(0, 0.06f, 18f));
        // Blocks, ball and pillar stand on the ground because their y is half their height (or the
        // radius): 3 high sits at 1.5, 5 high at 2.5. Change both together.
        Add(scene, "Red block", Primitives.Box(new Vector3(3, 3, 3), Color.FromHex("#d94a3d")), new Vector3(-9, 1.5f, 4));
        Add(scene, "Blue block", Primitives.Box(new Vector3(2, 5, 2), Color.FromHex("#3d7bd9")), new Vector3(9, 2.5f, -3));
        // Add gives each node its own material, so this gloss touches the ball alone. The renderer
        // is there because Add attaches it.
        Add(scene, "Ball", Primitives.Sphere(1.8f, 18, 28, Color.FromHex("#f4f1ea")), new Vector3(6, 1.8f, 9)).GetComponent<MeshRenderer>()!.Material.Gloss = 0.9f;
        SceneNode spinner = Add(scene, "Pillar", Primitives.Cylinder(1.2f, 7f, 32, Color.FromHex("#9a5bd6")), new Vector3(-7, 3.5f, -8));
        SceneNode glow = Add(scene, "Glow ring", Primitives.Cylinder(2.4f, 0.3f, 40, Color.FromHex("#46e3ff")), new Vector3(0, 5.5f, 30));
        glow.GetComponent<MeshRenderer>()!.Material.Emission = Color.FromHex("#1e8aa5");
        // A quarter turn about X lays the cylinder's axis along the road, so the disc stands
        // upright and faces traffic; its lower edge is at 5.5 - 2.4 = 3.1.
        glow.EulerAngles = new Vector3(90, 0, 0);

        SceneNode cam = scene.CreateNode("Main Camera");
        cam.AddComponent(new Camera { FieldOfView = 55f });
        cam.AddComponent(new OrbitCamera { center = new Vector3(0, 0, 6) });

        // The UI bench.
        SceneNode canvas = Ui.Canvas(scene, "Canvas");
        // Positions are offsets from the anchor with y growing downwards, so 30 moves this panel
        // down from the top edge, while the bottom panels use -40 to move up.
        SceneNode title = Ui.Panel(canvas, "Title", Ui.TopCenter, new Vector2(0, 30), new Vector2(900, 110));
        Ui.Label(title, "Text", "RoriVevu engine showcase", Ui.Center, Vector2.Zero, new Vector2(860, 100), 58f);

        SceneNode panel = Ui.Panel(canvas, "Widgets", Ui.BottomLeft, new Vector2(40, -40), new Vector2(760, 560));
        UiText counter = Ui.Label(panel, "Counter", "", Ui.TopCenter, new Vector2(0, 30), new Vector2(700, 60), 44f);
        UiButton press = Ui.Button(panel, "Press", "Press me", Ui.TopCenter, new Vector2(-180, 110), new Vector2(320, 100), icon: UiIcon.Check);
        UiButton toggle = Ui.Button(panel, "Toggle", "Panel", Ui.TopCenter, new Vector2(180, 110), new Vector2(320, 100), primary: false, icon: UiIcon.ArrowRight);
        // The bar spans -340 to 220 around the panel's centre line and the percent label 230 to
        // 350, so widening either one closes the gap of 10 between them.
        UiImage bar = Ui.Bar(panel, "Progress", Ui.TopCenter, new Vector2(-60, 250), new Vector2(560, 44), Theme.Good);
        UiText barText = Ui.Label(panel, "Percent", "0%", Ui.TopCenter, new Vector2(290, 250), new Vector2(120, 44), 36f);
        Ui.Label(panel, "VolumeLabel", "Volume", Ui.TopLeft, new Vector2(40, 330), new Vector2(200, 60), 36f, Theme.TextDim, TextAlign.Left);
        SceneNode sliderNode = Ui.Node(panel, "Volume", Ui.TopLeft, new Vector2(230, 335), new Vector2(480, 50));
        UiSlider slider = sliderNode.AddComponent(new UiSlider { MinValue = 0f, MaxValue = 1f });
        SceneNode inputNode = Ui.Node(panel, "Name", Ui.TopLeft, new Vector2(40, 420), new Vector2(420, 80));
        UiTextInput input = inputNode.AddComponent(new UiTextInput { Placeholder = "Your name", CharacterLimit = 14 });
        UiText greeting = Ui.Label(panel, "Greeting", "", Ui.TopLeft, new Vector2(480, 420), new Vector2(260, 80), 34f, Theme.Gold);

        // A row of every icon the host draws.
        SceneNode icons = Ui.Panel(canvas, "Icons", Ui.BottomRight, new Vector2(-40, -40), new Vector2(980, 250));
        // The list comes from the enum, so a new icon shows up without a change here; None is
        // dropped because it would leave an empty tile.
        UiIcon[] all = Enum.GetValues<UiIcon>().Where(i => i != UiIcon.None).ToArray();
        int perRow = 13;
        for (int i = 0; i < all.Length; i++)
        {
            // Tiles fill rows from the left: i = 15 gives column 2, row 1, so x = 174 and y = 98.
            // A full row ends at 954 of the panel's 980, and three rows end at 230 of its 250, so
            // more than 39 icons need a taller panel.
            SceneNode ic = Ui.Node(icons, all[i].ToString(), Ui.TopLeft, new Vector2(30 + (i % perRow) * 72, 26 + (i / perRow) * 72), new Vector2(60, 60));
            ic.AddComponent(new UiImage { Color = Theme.Card, CornerRadius = 14, Icon = all[i], IconColor = i % 3 == 0 ? Theme.Gold : Theme.Text });
        }

        // A panel that slides in from the right when toggled.
        SceneNode side = Ui.Panel(canvas, "Side", Ui.TopRight, new Vector2(-40, 170), new Vector2(520, 420), Theme.Card);
        Ui.Label(side, "Text", "Animated panel", Ui.TopCenter, new Vector2(0, 30), new Vector2(480, 60), 44f, Theme.Gold);
        Ui.Label(side, "Body", "Slides with an eased tween.\nEscape closes it.", Ui.Center, new Vector2(0, 30), new Vector2(460, 200), 34f, Theme.TextDim);
        Animator anim = side.AddComponent(new Animator());
        // The first pose leaves the panel in place and the second moves it 620 to the right. Its
        // left edge is 520 + 40 = 560 from the screen's edge, so that shift clears the screen; a
        // wider panel needs a larger one.
        anim.Transitions.Add(new AnimatorTransition("open", new UiPose(Vector2.Zero), new UiPose(new Vector2(620, 0), 0.9f, 0f), 0.35f));

        SceneNode audio = scene.CreateNode("Audio");
        AudioSource chime = audio.AddComponent(new AudioSource { Clip = Sounds.Chime(), Volume = 0.8f });

        // The initializer copies references, so every widget named here has to be built above this
        // point.
        ShowcaseScript script = canvas.AddComponent(new ShowcaseScript
        {
            counterText = counter,
            progressBar = bar,
            progressText = barText,
            volumeSlider = slider,
            sidePanel = anim,
            chime = chime,
            nameInput = input,
            greeting = greeting,
            spinner = spinner,
        });
        press.OnClick(script.OnShowcasePress);
        toggle.OnClick(script.TogglePanel);
    }

    /// <summary>
    /// Creates a root node with a mesh and a fresh white material. The colour is already in the
    /// mesh, and white leaves it unchanged. The node is returned so that callers can adjust its
    /// material or rotation.
    /// </summary>
    private static SceneNode Add(Scene scene, string name, Mesh mesh, Vector3 position)
    {
        SceneNode n = scene.CreateNode(name);
        n.LocalPosition = position;
        n.AddComponent(new MeshRenderer { Mesh = mesh, Material = new Material(Color.White) });
        return n;
    }
}
