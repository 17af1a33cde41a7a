/*
 * Lays out the track editor's screen and wires it to one TrackEditor component, which is handed
 * the editing session, the folders, the track's root node and the camera rig. Build creates that
 * controller before the panels, because the buttons bind straight to its methods. The texts, bars
 * and fields that it works with are created afterwards and assigned to it one by one. The layout
 * here holds no editing logic: clicks go to the controller.
 */
using System.Numerics;
using RoriVevu.Engine.Rendering;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.UI;
using RoriVevu.Game.editor;
using RoriVevu.Game.scenes.tracks;

namespace RoriVevu.Game.scenes.editor;

/// <summary>
/// The track editor "TrackEditor": the track in the middle under a free camera, the palette on the left, the selected
/// piece and the level's rules on the right, the editor's actions along the top, the check and the file along the
/// bottom.
/// </summary>
public static class TrackEditorScene
{
    /// <summary>The scene's name.</summary>
    public const string Name = SceneNames.TrackEditor;

    /// <summary>The scene for the build list (loaded by name only).</summary>
    public static SceneDefinition Definition(GameOptions options) => new(Name, -1, scene => Build(scene, options));

    /// <summary>
    /// Two of these fit side by side in the 400 wide piece panel: 16 to 196 and 204 to 384.
    /// </summary>
    private static readonly Vector2 Small = new(180, 58);

    private static void Build(Scene scene, GameOptions options)
    {
        EditorSession session = options.Editor;
        // Taken from the session's document as it is when the scene is built.
        scene.Environment = TrackTheme.Of(session.Document.Track.Theme).Environment();

        SceneNode camNode = scene.CreateNode("Main Camera");
        camNode.AddComponent(new Camera { FieldOfView = 55f, Far = 2500f });
        EditorCamera rig = camNode.AddComponent(new EditorCamera());

        SceneNode canvas = Ui.Canvas(scene, "Canvas");
        SceneNode controller = scene.CreateNode("TrackEditor");
        // The widget fields are not set here; they are filled in further down as each widget is
        // made, so the controller is complete only when Build returns.
        var ed = controller.AddComponent(new TrackEditor
        {
            session = session,
            dataFolder = options.DataFolder,
            contentRoot = options.ContentRoot,
            trackRoot = scene.CreateNode("Track"),
            cameraRig = rig,
        });

        // The actions, along the top.
        SceneNode top = Ui.Panel(canvas, "Actions", Ui.TopLeft, new Vector2(20, 20), new Vector2(1880, 96));
        (string Label, Action Do)[] actions =
        {
            ("UNDO", ed.UndoEdit), ("REDO", ed.RedoEdit), ("CAMERA", ed.ToggleCamera), ("DRIVE", ed.TestDrive), ("DRIVE HERE", ed.TestDriveHere),
            ("CERTIFY", ed.CertifyTrack), ("SAVE", ed.SaveTrack), ("EXIT", ed.ExitEditor),
        };
        // Nodes are named after the bound method, so renaming a method renames its button's node.
        // The accent colour goes by position: 3 is DRIVE and 5 is CERTIFY, so reordering the array
        // moves it to other buttons. The eighth button ends at 14 + 7 * 232 + 218 = 1856, inside
        // the 1880 wide panel.
        for (int i = 0; i < actions.Length; i++)
            Ui.Button(top, actions[i].Do.Method.Name, actions[i].Label, Ui.TopLeft, new Vector2(14 + i * 232, 14), new Vector2(218, 68), primary: i is 3 or 5, fontSize: 32f).OnClick(actions[i].Do);

        // The palette, on the left.
        SceneNode left = Ui.Panel(canvas, "Palette", Ui.TopLeft, new Vector2(20, 136), new Vector2(400, 800));
        Ui.Label(left, "Title", "PALETTE", Ui.TopLeft, new Vector2(20, 10), new Vector2(360, 50), 36f, Theme.Gold, TextAlign.Left);
        string[] categories = { "ROAD", "ZONES", "OBJECTS" };
        for (int c = 0; c < categories.Length; c++)
            Ui.Button(left, $"Category{c}", categories[c], Ui.TopLeft, new Vector2(16 + c * 124, 66), new Vector2(118, 56), primary: false, fontSize: 26f).OnClick(ed.PaletteCategory, c);
        // Counts the buttons placed so far in each layer. The layer's number is the index, so a
        // layer numbered 3 or above would throw here until the array grows.
        int[] row = new int[3];
        for (int i = 0; i < TrackPalette.All.Count; i++)
        {
            PaletteEntry e = TrackPalette.All[i];
            // Each layer starts again at the top, so buttons of different layers lie on the same
            // spots. The third entry of any layer gets r = 2 and y = 140 + 116 = 256. Eleven rows
            // fit: r = 10 ends at 772 of the panel's 800, and a twelfth would run over.
            int r = row[(int)e.Layer]++;
            UiButton b = Ui.Button(left, $"Piece{i}", e.Label, Ui.TopLeft, new Vector2(20, 140 + r * 58), new Vector2(360, 52), primary: false, fontSize: 26f);
            b.OnClick(ed.PlacePiece, i);
            // Nodes are added in palette order, matching the index that PlacePiece receives.
            ed.paletteButtons.Add(b.Node);
        }

        // The selected piece and the level's rules, on the right.
        SceneNode right = Ui.Panel(canvas, "Piece", Ui.TopRight, new Vector2(-20, 136), new Vector2(400, 800));
        Ui.Label(right, "Title", "PIECE", Ui.TopLeft, new Vector2(20, 10), new Vector2(360, 50), 36f, Theme.Gold, TextAlign.Left);
        ed.selectedText = Ui.Label(right, "Selected", "", Ui.TopLeft, new Vector2(20, 58), new Vector2(360, 40), 26f, Theme.Text, TextAlign.Left);
        ed.detailText = Ui.Label(right, "Detail", "", Ui.TopLeft, new Vector2(20, 96), new Vector2(360, 36), 24f, Theme.TextDim, TextAlign.Left);
        (string, Action, string, Action)[] pairs =
        {
            ("< PREV", ed.SelectPrevious, "NEXT >", ed.SelectNext),
            ("BACK", ed.MoveBack, "AHEAD", ed.MoveAhead),
            ("LEFT", ed.MoveLeft, "RIGHT", ed.MoveRight),
            ("TURN L", ed.RotateLeft, "TURN R", ed.RotateRight),
            ("SMALLER", ed.Shrink, "BIGGER", ed.Grow),
            ("LOWER", ed.Lower, "RAISE", ed.Raise),
            ("LAYER", ed.SelectLayer, "DELETE", ed.DeletePiece),
        };
        // Seven rows of 64 end at 140 + 6 * 64 + 58 = 582, just above the rules text at 592. An
        // eighth pair would cover it.
        for (int i = 0; i < pairs.Length; i++)
        {
            (string l1, Action a1, string l2, Action a2) = pairs[i];
            Ui.Button(right, a1.Method.Name, l1, Ui.TopLeft, new Vector2(16, 140 + i * 64), Small, primary: false, fontSize: 28f).OnClick(a1);
            // The accent colour depends on the label's text, so rewording "DELETE" drops it unless
            // this test changes too.
            Ui.Button(right, a2.Method.Name, l2, Ui.TopLeft, new Vector2(204, 140 + i * 64), Small, primary: l2 == "DELETE", fontSize: 28f).OnClick(a2);
        }
        ed.rulesText = Ui.Label(right, "Rules", "", Ui.TopLeft, new Vector2(20, 592), new Vector2(360, 110), 26f, Theme.Text, TextAlign.Left);
        // The five rule buttons share one row from x = 16 to 382; their widths and gaps are set by
        // hand, so widening one means moving those to its right.
        Ui.Button(right, nameof(TrackEditor.NextTheme), "THEME", Ui.TopLeft, new Vector2(16, 716), new Vector2(116, 58), primary: false, fontSize: 24f).OnClick(ed.NextTheme);
        Ui.Button(right, nameof(TrackEditor.TimeLess), "T-", Ui.TopLeft, new Vector2(138, 716), new Vector2(56, 58), primary: false, fontSize: 24f).OnClick(ed.TimeLess);
        Ui.Button(right, nameof(TrackEditor.TimeMore), "T+", Ui.TopLeft, new Vector2(200, 716), new Vector2(56, 58), primary: false, fontSize: 24f).OnClick(ed.TimeMore);
        Ui.Button(right, nameof(TrackEditor.OpponentsLess), "O-", Ui.TopLeft, new Vector2(264, 716), new Vector2(56, 58), primary: false, fontSize: 24f).OnClick(ed.OpponentsLess);
        Ui.Button(right, nameof(TrackEditor.OpponentsMore), "O+", Ui.TopLeft, new Vector2(326, 716), new Vector2(56, 58), primary: false, fontSize: 24f).OnClick(ed.OpponentsMore);

        // The check, the verdict and the file, along the bottom.
        SceneNode bottom = Ui.Panel(canvas, "Check", Ui.BottomLeft, new Vector2(20, -20), new Vector2(1880, 124));
        // Both texts are 1180 wide and end at x = 1200, which keeps them clear of the file column
        // at 1220.
        ed.problemText = Ui.Label(bottom, "Problem", "", Ui.TopLeft, new Vector2(20, 8), new Vector2(1180, 64), 26f, Theme.Good, TextAlign.Left);
        ed.statusText = Ui.Label(bottom, "Status", "", Ui.TopLeft, new Vector2(20, 74), new Vector2(1180, 40), 24f, Theme.TextDim, TextAlign.Left);
        // AddComponent hands back the input itself, so the controller holds the text field and not
        // its node. The two buttons below span the same 640: 310 + 20 + 310.
        ed.fileField = Ui.Node(bottom, "File", Ui.TopLeft, new Vector2(1220, 12), new Vector2(640, 48))
            .AddComponent(new UiTextInput { Placeholder = "file to export or import", CharacterLimit = 200, FontSize = 22f });
        Ui.Button(bottom, nameof(TrackEditor.ExportTrack), "EXPORT", Ui.TopLeft, new Vector2(1220, 66), new Vector2(310, 50), primary: false, fontSize: 26f).OnClick(ed.ExportTrack);
        Ui.Button(bottom, nameof(TrackEditor.ImportTrack), "IMPORT", Ui.TopLeft, new Vector2(1550, 66), new Vector2(310, 50), primary: false, fontSize: 26f).OnClick(ed.ImportTrack);

        // Certification's progress, under the actions.
        ed.certifyBox = Ui.Panel(canvas, "Certifying", Ui.TopCenter, new Vector2(0, 136), new Vector2(900, 110));
        ed.certifyText = Ui.Label(ed.certifyBox, "Text", "CERTIFYING", Ui.TopCenter, new Vector2(0, 6), new Vector2(860, 46), 28f);
        // Bar returns the inner fill image, not the dark backing panel, so the controller gets the
        // part whose fill amount shows the progress.
        ed.certifyBar = Ui.Bar(ed.certifyBox, "Bar", Ui.TopCenter, new Vector2(0, 58), new Vector2(860, 36), Theme.Good);
        // Hidden once its text and bar are in place; the controller holds the box, so it can show
        // all of it with one switch.
        ed.certifyBox.SetActive(false);
        ed.cameraText = Ui.Label(canvas, "CameraMode", "", Ui.BottomCenter, new Vector2(0, -160), new Vector2(600, 40), 26f, Theme.TextDim);
    }
}
