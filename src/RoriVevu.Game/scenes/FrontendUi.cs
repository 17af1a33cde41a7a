using System.Numerics;
using RoriVevu.Engine.Audio;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Persistence;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.UI;
using RoriVevu.Game.audio;
using RoriVevu.Game.frontend;
using RoriVevu.Game.state;

namespace RoriVevu.Game.scenes;

/// <summary>Pieces shared by the start scene and the main menu: backdrops, the logo, cards, dialogs, sound and the notice.</summary>
public static class FrontendUi
{
    /// <summary>Sort order of overlay screens (settings, profile).</summary>
    public const int OverlayOrder = MenuLayers.Overlay;

    /// <summary>Sort order of the quit dialog.</summary>
    public const int DialogOrder = MenuLayers.Dialog;

    /// <summary>Sort order of the notice.</summary>
    public const int NoticeOrder = MenuLayers.Notice;

    /// <summary>Sort order of the save warning: above every screen, under the ads' own overlays.</summary>
    public const int SaveWarningOrder = 90;

    /// <summary>Night blue at the top of full-screen backdrops.</summary>
    public static readonly Color BackdropTop = Color.FromHex("#13243d");

    /// <summary>A full-screen gradient backdrop.</summary>
    public static SceneNode Backdrop(SceneNode parent, string name = "Backdrop", float alpha = 1f)
    {
        SceneNode b = Ui.Fill(parent, name);
        b.GetComponent<UiRect>()!.FillsWindow = true;
        b.AddComponent(new UiImage { Color = BackdropTop.WithAlpha(alpha), GradientBottom = Theme.Backdrop.WithAlpha(alpha) });
        return b;
    }

    /// <summary>The game's name as a logo: a bold word with an accent underline and a subtitle.</summary>
    public static SceneNode Logo(SceneNode parent, Vector2 anchor, Vector2 position, float scale = 1f)
    {
        SceneNode logo = Ui.Node(parent, "Logo", anchor, position, new Vector2(900, 230) * scale);
        UiText word = Ui.Label(logo, "Word", "RORIVEVU", Ui.TopCenter, new Vector2(0, 0), new Vector2(900, 150) * scale, 132f * scale, Theme.Text);
        word.Shadow = true;
        SceneNode bar = Ui.Node(logo, "Underline", Ui.TopCenter, new Vector2(0, 148 * scale), new Vector2(520, 12) * scale);
        bar.AddComponent(new UiImage { Color = Theme.Accent, GradientBottom = Theme.AccentDark, CornerRadius = 6 * scale, RaycastTarget = false });
        Ui.Label(logo, "Subtitle", "C A R   S T U N T S", Ui.TopCenter, new Vector2(0, 170 * scale), new Vector2(900, 56) * scale, 40f * scale, Theme.Gold);
        return logo;
    }

    /// <summary>A card: a rounded panel with a faint outline and a gradient.</summary>
    public static SceneNode Card(SceneNode parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        SceneNode c = Ui.Node(parent, name, anchor, position, size);
        c.AddComponent(new UiImage
        {
            Color = Color.FromHex("#1d3150f2"),
            GradientBottom = Color.FromHex("#142339f2"),
            CornerRadius = Theme.PanelRadius,
            Outline = 2f,
            OutlineColor = Color.White.WithAlpha(0.10f),
        });
        return c;
    }

    /// <summary>A heading with an icon on its left.</summary>
    public static void Heading(SceneNode parent, string text, UiIcon icon, Vector2 position, float width, float size = 64f)
    {
        // The icon sits just left of the text; bold capitals run about 0.62 of the size wide.
        float textWidth = MathF.Min(width - 80, text.Length * size * 0.62f);
        SceneNode ic = Ui.Node(parent, "HeadingIcon", Ui.TopCenter, position + new Vector2(-textWidth / 2 - 10, 0), new Vector2(80, 80));
        ic.AddComponent(new UiImage { Color = Color.Clear, Icon = icon, IconColor = Theme.Gold, RaycastTarget = false });
        Ui.Label(parent, "Heading", text, Ui.TopCenter, position + new Vector2(40, 0), new Vector2(width - 80, 80), size);
    }

    /// <summary>A full-screen overlay: a dimmed backdrop on its own canvas, so keyboard focus stays inside it while shown.</summary>
    public static SceneNode Overlay(Scene scene, string name, int sortOrder, float dim = 0.72f)
    {
        SceneNode canvas = Ui.Canvas(scene, name + " Canvas", sortOrder);
        SceneNode root = Ui.Fill(canvas, name);
        // The dimmed backdrop reaches under the banners too; the dialog itself keeps clear of them.
        root.GetComponent<UiRect>()!.FillsWindow = true;
        root.AddComponent(new UiImage { Color = new Color(0.02f, 0.04f, 0.08f, dim) });
        return root;
    }

    /// <summary>Adds the entrance tween to a panel.</summary>
    public static SceneNode Tween(SceneNode node)
    {
        node.AddComponent(new PanelTween());
        return node;
    }

    /// <summary>
    /// The menu music and the click sound, with the script that clicks for every button. Both start at full volume (their
    /// clips carry their level), so the settings' sliders read the same in the menus and in the levels.
    /// </summary>
    public static (AudioSource Music, AudioSource Click) Audio(Scene scene, bool musicAfterFirstFrame = false, bool waitForMusic = false)
    {
        SceneNode audio = scene.CreateNode("Menu Audio");
        AudioSource music = audio.AddComponent(new AudioSource { Clip = musicAfterFirstFrame ? null : Sounds.MenuLoop(), Loop = true, Bus = AudioBus.Music, PlayOnAwake = !musicAfterFirstFrame, Volume = 1f });
        if (musicAfterFirstFrame) audio.AddComponent(new frontend.MusicAfterFirstFrame { music = music, waitOnSecondFrame = waitForMusic });
        SceneNode clickNode = audio.AddChild("Click");
        AudioSource click = clickNode.AddComponent(new AudioSource { Clip = Sounds.Click(), Bus = AudioBus.Interface, Volume = 1f });
        audio.AddComponent(new ClickSounds { clickSound = click });
        audio.AddComponent(new MixerSettings { music = music, click = click });
        return (music, click);
    }

    /// <summary>
    /// The save warning, built once and kept across scene loads. It sits at the top edge, clear of the gameplay
    /// controls, and takes no clicks, so it never stands in front of a button.
    /// </summary>
    public static SaveWarning SaveWarning(Engine.Runtime runtime, string? dataFolder = null)
    {
        if (runtime.Scenes.FindObjectOfType<SaveWarning>(includeInactive: true) is { IsDestroyed: false } running) return running;
        SceneNode canvas = Ui.Canvas(runtime.Scenes.Active, "Save Warning Canvas", SaveWarningOrder);
        SceneNode strip = Ui.Node(canvas, "Save Warning", Ui.TopCenter, new Vector2(0, 6), new Vector2(760, 104));
        strip.AddComponent(new UiImage { Color = Color.FromHex("#3a1418ee"), CornerRadius = 18f, Outline = 3f, OutlineColor = Theme.Bad, RaycastTarget = false });
        SceneNode icon = Ui.Node(strip, "Icon", Ui.TopLeft, new Vector2(20, 18), new Vector2(68, 68));
        icon.AddComponent(new UiImage { Color = Theme.Bad, CornerRadius = 34, Icon = UiIcon.Info, IconColor = Theme.Text, RaycastTarget = false });
        Ui.Label(strip, "Title", frontend.SaveWarning.Heading, Ui.TopLeft, new Vector2(106, 10), new Vector2(640, 48), 36f, Theme.Text, TextAlign.Left);
        Ui.Label(strip, "Message", frontend.SaveWarning.Detail, Ui.TopLeft, new Vector2(106, 56), new Vector2(640, 38), 24f, Theme.TextDim, TextAlign.Left);
        strip.SetActive(false);

        // The note that a saved file was found damaged, below the strip; it takes no clicks and goes by itself.
        SceneNode note = Ui.Node(canvas, "Save Damaged", Ui.TopCenter, new Vector2(0, 118), new Vector2(980, 112));
        note.AddComponent(new UiImage { Color = Color.FromHex("#142339f2"), CornerRadius = 18f, Outline = 3f, OutlineColor = Theme.Gold, RaycastTarget = false });
        SceneNode noteIcon = Ui.Node(note, "Icon", Ui.TopLeft, new Vector2(20, 22), new Vector2(68, 68));
        noteIcon.AddComponent(new UiImage { Color = Theme.Gold, CornerRadius = 34, Icon = UiIcon.Info, IconColor = Theme.Text, RaycastTarget = false });
        UiText noteTitle = Ui.Label(note, "Title", "", Ui.TopLeft, new Vector2(106, 12), new Vector2(860, 48), 34f, Theme.Text, TextAlign.Left);
        UiText noteText = Ui.Label(note, "Message", "", Ui.TopLeft, new Vector2(106, 60), new Vector2(860, 40), 26f, Theme.TextDim, TextAlign.Left);
        note.SetActive(false);

        SavedFiles? files = dataFolder != null ? SavedFiles.For(dataFolder) : runtime.Prefs.Files;
        SaveWarning warning = canvas.AddComponent(new SaveWarning { strip = strip, files = files, damageNote = note, damageTitle = noteTitle, damageText = noteText });
        runtime.Scenes.DontDestroyOnLoad(canvas);
        return warning;
    }

    /// <summary>
    /// The strip that says a gamepad was plugged in or pulled out, built once and kept across scene loads. It sits at
    /// the top, over the middle of the screen, and takes no clicks.
    /// </summary>
    public static ControllerNotice ControllerNotice(Engine.Runtime runtime)
    {
        if (runtime.Scenes.FindObjectOfType<ControllerNotice>(includeInactive: true) is { IsDestroyed: false } running) return running;
        SceneNode canvas = Ui.Canvas(runtime.Scenes.Active, "Controller Notice Canvas", SaveWarningOrder);
        SceneNode strip = Ui.Node(canvas, "Controller Notice", Ui.TopCenter, new Vector2(0, 6), new Vector2(640, 104));
        strip.AddComponent(new UiImage { Color = Color.FromHex("#142339ee"), CornerRadius = 18f, Outline = 3f, OutlineColor = Theme.Accent, RaycastTarget = false });
        SceneNode icon = Ui.Node(strip, "Icon", Ui.TopLeft, new Vector2(20, 18), new Vector2(68, 68));
        icon.AddComponent(new UiImage { Color = Theme.Accent, CornerRadius = 34, Icon = UiIcon.Info, IconColor = Theme.Text, RaycastTarget = false });
        UiText title = Ui.Label(strip, "Title", "", Ui.TopLeft, new Vector2(106, 10), new Vector2(520, 48), 36f, Theme.Text, TextAlign.Left);
        UiText detail = Ui.Label(strip, "Detail", "", Ui.TopLeft, new Vector2(106, 56), new Vector2(520, 38), 24f, Theme.TextDim, TextAlign.Left);
        strip.SetActive(false);
        ControllerNotice notice = canvas.AddComponent(new ControllerNotice { strip = strip, title = title, detail = detail });
        runtime.Scenes.DontDestroyOnLoad(canvas);
        return notice;
    }

    /// <summary>The notice that says when a screen could not be opened.</summary>
    public static SceneNotice Notice(Scene scene)
    {
        SceneNode canvas = Ui.Canvas(scene, "Notice Canvas", NoticeOrder);
        SceneNode panel = Tween(Card(canvas, "Notice", Ui.TopCenter, new Vector2(0, 60), new Vector2(1100, 340)));
        panel.GetComponent<UiImage>()!.OutlineColor = Theme.Bad.WithAlpha(0.7f);
        panel.GetComponent<UiImage>()!.Outline = 3f;
        SceneNode icon = Ui.Node(panel, "Icon", Ui.TopLeft, new Vector2(40, 50), new Vector2(110, 110));
        icon.AddComponent(new UiImage { Color = Theme.Bad, CornerRadius = 55, Icon = UiIcon.Info, IconColor = Theme.Text, RaycastTarget = false });
        UiText title = Ui.Label(panel, "Title", "", Ui.TopLeft, new Vector2(180, 30), new Vector2(780, 70), 46f, Theme.Text, TextAlign.Left);
        UiText message = Ui.Label(panel, "Message", "", Ui.TopLeft, new Vector2(180, 100), new Vector2(880, 150), 30f, Theme.TextDim, TextAlign.Left);
        SceneNotice notice = canvas.AddComponent(new SceneNotice { noticePanel = panel, title = title, message = message });
        Ui.IconButton(panel, "Close", UiIcon.Close, Ui.TopRight, new Vector2(-24, 24), 80f).OnClick(notice.CloseNotice);
        UiButton quit = Ui.Button(panel, "Quit", "QUIT", Ui.BottomRight, new Vector2(-24, -18), new Vector2(220, 66), primary: false, icon: UiIcon.None, fontSize: 32f);
        quit.OnClick(notice.QuitGame);
        quit.Node.SetActive(false);
        notice.quitButton = quit.Node;
        panel.SetActive(false);
        return notice;
    }
}
