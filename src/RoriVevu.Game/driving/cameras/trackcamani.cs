using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;

namespace RoriVevu.Game.driving.cameras;

/// <summary>
/// The level's intro fly-by: three fixed viewpoints for one second each, then the chase camera takes over.
/// Any key or click skips the rest of it.
/// </summary>
public class trackcamani : Script
{
    /// <summary>The first viewpoint, active when the level starts.</summary>
    public SceneNode? cam3;

    /// <summary>The second viewpoint.</summary>
    public SceneNode? cam2;

    /// <summary>The last viewpoint.</summary>
    public SceneNode? cam1;

    /// <summary>The chase camera's node, switched off for the fly-by.</summary>
    public SceneNode? rccam;

    /// <summary>How many viewpoint changes have run.</summary>
    public int i;

    /// <inheritdoc />
    protected override void Start()
    {
        rccam?.SetActive(false);
        i = 0;
        InvokeRepeating(cams, 1f, 1f);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        // Checked from the second frame on: the key that started the level must not skip it.
        if (Time.FrameCount > 0 && Input.AnyDown()) Skip();
    }

    /// <summary>Moves the fly-by on by one viewpoint; the third call hands over to the chase camera.</summary>
    public void cams()
    {
        switch (i)
        {
            case 0:
                cam3?.SetActive(false);
                cam2?.SetActive(true);
                break;
            case 1:
                cam2?.SetActive(false);
                cam1?.SetActive(true);
                break;
            case 2:
                cam1?.SetActive(false);
                CancelInvoke(cams);
                rccam?.SetActive(true);
                Node.SetActive(false);
                break;
        }
        i++;
    }

    /// <summary>Ends the fly-by at once.</summary>
    public void Skip()
    {
        cam3?.SetActive(false);
        cam2?.SetActive(false);
        i = 2;
        cams();
    }
}
