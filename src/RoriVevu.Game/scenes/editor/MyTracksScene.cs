/*
 * Builds a scene, registered under the build index -1, that lists stored tracks as cards. The
 * tracks are read once per build and handed to a MyTracksMenu, whose methods serve as the click
 * handlers. Cards and menu share that one list, so a card's index is also the track's index in the
 * menu.
 */
using System.Numerics;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.UI;
using RoriVevu.Game.editor;
using RoriVevu.Game.runs;

namespace RoriVevu.Game.scenes.editor;

/// <summary>MY TRACKS: a grid of the player's tracks with their medal and best time, each to race or to edit.</summary>
public static class MyTracksScene
{
    /// <summary>The scene's name.</summary>
    public const string Name = "MyTracks";

    /// <summary>Cards on the grid.</summary>
    public const int Shown = 12;

    /// <summary>The scene for the build list (loaded by name only).</summary>
    public static SceneDefinition Definition(GameOptions options) => new(Name, -1, scene => Build(scene, options));

    private static void Build(Scene scene, GameOptions options)
    {
        SceneNode canvas = Ui.Canvas(scene, "Canvas");
        FrontendUi.Backdrop(canvas);
        Action<string> log = options.Log ?? (_ => { });
        // Without a data folder the list stays empty, so the page shows its "No tracks yet" line
        // and no cards.
        List<StoredTrack> tracks = options.DataFolder != null ? TrackStore.List(options.DataFolder, log) : new();
        var menu = canvas.AddComponent(new MyTracksMenu { session = options.Editor, tracks = tracks });
        FrontendUi.Heading(canvas, "MY TRACKS", UiIcon.Flag, new Vector2(0, 40), 700);
        Ui.Button(canvas, "Back", "BACK", Ui.TopLeft, new Vector2(40, 40), new Vector2(260, 96), primary: false, icon: UiIcon.Back, fontSize: 38f).OnClick(menu.BackToExtras);
        Ui.Button(canvas, "New", "NEW TRACK", Ui.TopRight, new Vector2(-40, 40), new Vector2(380, 96), icon: UiIcon.Play, fontSize: 38f).OnClick(menu.NewTrack);
        if (tracks.Count == 0)
            Ui.Label(canvas, "Empty", "No tracks yet: build one in the track editor and save it.", Ui.Center, Vector2.Zero, new Vector2(1400, 80), 40f, Theme.TextDim);
        // Tracks from index 12 on get no card, though the menu still holds them.
        for (int i = 0; i < tracks.Count && i < Shown; i++)
        {
            StoredTrack t = tracks[i];
            // Becomes 0 both without saved preferences and without a stored best, and the text
            // below reads 0 as "no time yet".
            int best = options.Prefs is { } prefs ? TrackBest.Load(prefs, t)?.Steps ?? 0 : 0;
            Medal medal = options.Prefs is { } p ? TrackBest.MedalOf(p, t) : Medal.None;
            // Four cards to a row: i = 5 gives column 1, row 1, so x = 60 + 455 = 515 and y = 190
            // + 280 = 470. The last card, 11, ends at 1855 by 1010.
            SceneNode card = FrontendUi.Card(canvas, $"Track{i}", Ui.TopLeft, new Vector2(60 + i % 4 * 455, 190 + i / 4 * 280), new Vector2(430, 260));
            Ui.Label(card, "Name", t.Track.Name, Ui.TopLeft, new Vector2(20, 14), new Vector2(390, 50), 34f, Theme.Text, TextAlign.Left);
            Ui.Label(card, "State", t.Certified ? "CERTIFIED" : "NOT CERTIFIED", Ui.TopLeft, new Vector2(20, 62), new Vector2(390, 36), 24f, t.Certified ? Theme.Good : Theme.TextDim, TextAlign.Left);
            string times = (best > 0 ? "best " + RunTime.Format(best) : "no time yet") + (medal != Medal.None ? "  " + Medals.Name(medal).ToUpperInvariant() : "");
            Ui.Label(card, "Best", times, Ui.TopLeft, new Vector2(20, 100), new Vector2(390, 36), 26f, medal != Medal.None ? Medals.ColorOf(medal) : Theme.TextDim, TextAlign.Left);
            // The index is passed as an argument, so each button keeps its own i after the loop
            // moves on.
            Ui.Button(card, "Play", "RACE", Ui.BottomLeft, new Vector2(20, -20), new Vector2(190, 80), fontSize: 32f).OnClick(menu.PlayTrack, i);
            Ui.Button(card, "Edit", "EDIT", Ui.BottomRight, new Vector2(-20, -20), new Vector2(190, 80), primary: false, fontSize: 32f).OnClick(menu.EditTrack, i);
        }
    }
}
