using RoriVevu.Engine.Core;
using RoriVevu.Engine.Rendering;
using RoriVevu.Engine.Scripting;
using RoriVevu.Engine.UI;

namespace RoriVevu.Game.garage;

/// <summary>
/// The colour-picker image in the bottom-right corner of the customisation screen: while it is held, the colour
/// under the pointer becomes <see cref="setColor"/>, which the showroom paints onto the body or the rims.
/// </summary>
public class ColorPicker : Script
{
    /// <summary>Draw the picker.</summary>
    public bool showPicker = true;
    /// <summary>The picker image; rows run from the bottom.</summary>
    public Texture2D? colorPicker;
    /// <summary>The texture drawn; the picker image.</summary>
    public Texture2D? displayPicker;
    /// <summary>Size of the picker image in pixels.</summary>
    public int textureWidth, textureHeight;
    /// <summary>Top-left corner of the picker on screen, from the top-left.</summary>
    public int positionLeft, positionTop;
    /// <summary>The colour last picked; clear until the first pick.</summary>
    public Color setColor = Color.Clear;
    /// <summary>A copy of <see cref="setColor"/>.</summary>
    public Color lastSetColor = Color.Clear;
    /// <summary>Sort order of the canvas the picker belongs with: anything drawn above it covers the picker.</summary>
    public int sortOrder;

    /// <summary>Whether a colour has been picked (or set from a swatch) since the game started.</summary>
    public bool HasColor => setColor.A > 0f;

    /// <inheritdoc />
    protected override void Awake() => Setup();

    private void Setup()
    {
        if (colorPicker == null || displayPicker == colorPicker) return;
        colorPicker.Repeat = true;
        colorPicker.Apply();
        displayPicker = colorPicker;
        textureWidth = colorPicker.Width;
        textureHeight = colorPicker.Height;
    }

    /// <summary>Makes a colour the current one, as a pick would.</summary>
    public void Take(Color c)
    {
        setColor = c;
        lastSetColor = c;
    }

    // Where on the picker the colour was last taken, 0..1 across and from the bottom; none before the first pick.
    private (float X, float Y)? _cursor;

    /// <summary>
    /// Takes the colour at a point of the picker, 0 to 1 across (the hue) and from the bottom (black) to the top
    /// (white), and shows the picker with its cursor there: the picker by keys and gamepad.
    /// </summary>
    public void PickAt(float across, float up)
    {
        Setup();
        if (displayPicker == null) return;
        across = Math.Clamp(float.IsFinite(across) ? across : 0f, 0f, 1f);
        up = Math.Clamp(float.IsFinite(up) ? up : 0f, 0f, 1f);
        Enabled = true;
        showPicker = true;
        _cursor = (across, up);
        Take(displayPicker.GetPixel((int)MathF.Round(across * (textureWidth - 1)), (int)MathF.Round(up * (textureHeight - 1))));
    }

    /// <inheritdoc />
    protected override void OnGui(ImmediateGui gui)
    {
        Setup();
        // Bottom-right of the part of the window no banner claims.
        Rect safe = Rt.Ui.SafeArea;
        positionLeft = (int)(safe.XMax - textureWidth);
        positionTop = (int)(safe.YMax - textureHeight);
        if (!showPicker || displayPicker == null) return;
        // An ad or dialog in front hides the picker and keeps the pointer for itself.
        if (Rt.Ui.CoveredAbove(sortOrder)) return;
        bool held = gui.RepeatButton(new Rect(positionLeft, positionTop, textureWidth, textureHeight), displayPicker);
        if (held)
        {
            int mx = (int)Input.PointerPosition.X, my = (int)Input.PointerPosition.Y;
            int column = mx - positionLeft;
            int row = positionTop + textureHeight - 1 - my;
            if (column >= 0 && column < textureWidth && row >= 0 && row < textureHeight)
            {
                Take(displayPicker.GetPixel(column, row));
                _cursor = (column / (float)Math.Max(1, textureWidth - 1), row / (float)Math.Max(1, textureHeight - 1));
            }
        }
        if (_cursor is var (cx, cy))
        {
            // A small ringed square where the colour was taken.
            float x = positionLeft + cx * (textureWidth - 1), y = positionTop + (1f - cy) * (textureHeight - 1);
            gui.Box(new Rect(x - 7, y - 7, 14, 14), Color.Black);
            gui.Box(new Rect(x - 5, y - 5, 10, 10), Color.White);
            gui.Box(new Rect(x - 3, y - 3, 6, 6), setColor with { A = 1f });
        }
    }

    /// <summary>The picker image: hues from left to right, from white at the top through full colour to black at the bottom.</summary>
    public static Texture2D MakeImage(int width, int height)
    {
        var t = new Texture2D(width, height, Color.White);
        for (int y = 0; y < height; y++)
        {
            float v = y / (float)(height - 1); // 0 at the bottom row
            for (int x = 0; x < width; x++)
            {
                Color hue = Hue(x / (float)width);
                Color c = v >= 0.5f ? Color.Lerp(hue, Color.White, (v - 0.5f) * 2f * 0.9f) : Color.Lerp(Color.Black, hue, 0.1f + v * 1.8f);
                t.SetPixel(x, y, c with { A = 1f });
            }
        }
        t.Apply();
        return t;
    }

    private static Color Hue(float h)
    {
        float r = Math.Clamp(MathF.Abs(h * 6f - 3f) - 1f, 0f, 1f);
        float g = Math.Clamp(2f - MathF.Abs(h * 6f - 2f), 0f, 1f);
        float b = Math.Clamp(2f - MathF.Abs(h * 6f - 4f), 0f, 1f);
        return new Color(r, g, b);
    }
}
