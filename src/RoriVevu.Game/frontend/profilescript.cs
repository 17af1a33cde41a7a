using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;
using RoriVevu.Engine.UI;
using RoriVevu.Game.state;

namespace RoriVevu.Game.frontend;

/// <summary>The player profile: name, picture and flag; opens in place of the main panel on the first start.</summary>
#pragma warning disable CS8981 // the game knows this script by its lower-case name
public class profilescript : Script
{
    /// <summary>Where the player types the name.</summary>
    public UiTextInput? username;

    /// <summary>The name on the main panel.</summary>
    public UiText? Musername;

    /// <summary>The pictures on the profile screen; position = picture index.</summary>
    public List<SceneNode> userimage = new();

    /// <summary>The same pictures on the main panel, same order.</summary>
    public List<SceneNode> mainimages = new();

    /// <summary>The flags; position = flag index.</summary>
    public List<SceneNode> Mainflags = new();

    /// <summary>Markers of the picture and flag choice buttons, same order as the lists (optional).</summary>
    public List<SceneNode> imageMarks = new(), flagMarks = new();

    /// <summary>The main panel.</summary>
    public SceneNode? mainmenu;

    /// <summary>The profile screen.</summary>
    public SceneNode? profileMenu;

    /// <summary>The picture shown.</summary>
    public int ImageNo;

    /// <inheritdoc />
    protected override void Start()
    {
        // A saved picture or flag outside the lists falls back to the first, so both screens show the same one.
        ImageNo = SavedChoice.Index(Prefs, Keys.muser, userimage.Count, App.Log);
        selectimages(ImageNo);
        selectflag(SavedChoice.Index(Prefs, Keys.flag, Mainflags.Count, App.Log));
        if (Musername != null) Musername.Text = SavedName();
        if (Saved.ProfileFirst != 0) return;
        Saved.ProfileFirst = 1;
        mainmenu?.SetActive(false);
        profileMenu?.SetActive(true);
    }

    /// <summary>Shows picture n on both screens and keeps the choice; an index outside the list selects nothing.</summary>
    public void selectimages(int n)
    {
        if (n < 0 || n >= userimage.Count) return;
        for (int i = 0; i < userimage.Count; i++)
        {
            userimage[i].SetActive(false);
            if (i < mainimages.Count) mainimages[i].SetActive(false);
            if (i < imageMarks.Count) imageMarks[i].SetActive(false);
        }
        userimage[n].SetActive(true);
        if (n < mainimages.Count) mainimages[n].SetActive(true);
        if (n < imageMarks.Count) imageMarks[n].SetActive(true);
        ImageNo = n;
        Saved.Muser = n;
    }

    /// <summary>Shows flag n and keeps the choice; an index outside the list selects nothing.</summary>
    public void selectflag(int n)
    {
        if (n < 0 || n >= Mainflags.Count) return;
        for (int i = 0; i < Mainflags.Count; i++)
        {
            Mainflags[i].SetActive(false);
            if (i < flagMarks.Count) flagMarks[i].SetActive(false);
        }
        Mainflags[n].SetActive(true);
        if (n < flagMarks.Count) flagMarks[n].SetActive(true);
        Saved.Flag = n;
    }

    /// <summary>The next picture; stops at the last.</summary>
    public void nextImage()
    {
        if (ImageNo < userimage.Count - 1) selectimages(ImageNo + 1);
    }

    /// <summary>The previous picture; stops at the first.</summary>
    public void previousImage()
    {
        if (ImageNo > 0) selectimages(ImageNo - 1);
    }

    /// <summary>Keeps the typed name and returns to the main panel; an empty name is refused.</summary>
    public void setName()
    {
        if (username == null) return;
        // A name of blanks only would show nothing on the main panel: refused like an empty one.
        string name = username.Text.Trim();
        if (name.Length == 0) return;
        Saved.Uname = name;
        if (Musername != null) Musername.Text = SavedName();
        profileMenu?.SetActive(false);
        mainmenu?.SetActive(true);
        if (Saved.GameStart != 1) Saved.GameStart = 1;
    }

    /// <summary>The saved name held to what the name box can take: a longer one was never typed here.</summary>
    private string SavedName() => Saved.UnameCutTo(username?.CharacterLimit ?? SavedState.NameLength);

    private SavedState Saved => new(Prefs);

    /// <summary>Opens the profile screen from the main panel with the stored name filled in.</summary>
    public void openProfile()
    {
        if (username != null) username.Text = SavedName();
        mainmenu?.SetActive(false);
        profileMenu?.SetActive(true);
    }
}
#pragma warning restore CS8981
