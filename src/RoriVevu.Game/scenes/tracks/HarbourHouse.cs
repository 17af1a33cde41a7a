using System.Numerics;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Rendering;

namespace RoriVevu.Game.scenes.tracks;

/// <summary>
/// A harbour house standing out at sea on a stone quay: painted walls with rows of windows and a door, a tiled gable
/// roof on the low ones, a flat roof with a stair house and a mast on the tall ones. Seen from the lanes, a building
/// rather than a blank block.
/// </summary>
public static class HarbourHouse
{
    /// <summary>The colours the houses are painted in, picked by a draw of the scattering.</summary>
    public static readonly Color[] Paints =
    {
        Color.FromHex("#e6d3ae"), Color.FromHex("#c96a45"), Color.FromHex("#8eb0c4"), Color.FromHex("#d8a548"),
        Color.FromHex("#d9907e"), Color.FromHex("#a9b79a"),
    };

    private static readonly Color Quay = Color.FromHex("#8d8a84"), QuayEdge = Color.FromHex("#6c6964");
    private static readonly Color Glass = Color.FromHex("#2c3d52"), Frame = Color.FromHex("#f1ede4");
    private static readonly Color Door = Color.FromHex("#5b3a26"), Tiles = Color.FromHex("#a4452f");

    /// <summary>Half the house's width; its quay reaches a little wider.</summary>
    public const float Half = 3.5f;

    /// <summary>Storeys are this tall; a house has as many as fit its height.</summary>
    public const float Storey = 3f;

    /// <summary>Adds a house <paramref name="height"/> metres tall to its quay at <paramref name="p"/> (on the
    /// water), painted with the paint a draw <paramref name="paint"/> in 0..1 picks.</summary>
    public static void Build(MeshBuilderLite b, Vector3 p, float height, float paint)
    {
        Color wall = Paints[Math.Clamp((int)(paint * Paints.Length), 0, Paints.Length - 1)];
        Vector3 up = Vector3.UnitY;
        // The quay: a stone block with a darker lip round its top.
        Primitives.BoxInto(b, p + up * 0.5f, new Vector3(15f, 1f, 15f), Quay);
        Primitives.BoxInto(b, p + up * 1.05f, new Vector3(15.2f, 0.1f, 15.2f), QuayEdge);
        Vector3 foot = p + up * 1f;
        Primitives.BoxInto(b, foot + up * (height / 2f), new Vector3(Half * 2f, height, Half * 2f), wall);
        // A plinth a shade darker, and a band between the storeys.
        Primitives.BoxInto(b, foot + up * 0.4f, new Vector3(Half * 2f + 0.2f, 0.8f, Half * 2f + 0.2f), wall.Scaled(0.72f));
        int storeys = Math.Max(1, (int)(height / Storey));
        for (int face = 0; face < 4; face++)
        {
            float a = face * MathF.PI / 2f;
            var n = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            Vector3 t = Vector3.Cross(n, up);
            for (int s = 0; s < storeys; s++)
            {
                float y = s * Storey + Storey * 0.55f;
                for (int w = -1; w <= 1; w += 2)
                {
                    // The ground floor of the first face has its door where the left window would be.
                    if (s == 0 && face == 0 && w < 0)
                    {
                        Face(b, foot + n * (Half + 0.13f) + t * (w * 1.5f) + up * 1.1f, n, up, 0.65f, 1.1f, Door);
                        continue;
                    }
                    Vector3 c = foot + n * Half + t * (w * 1.5f) + up * y;
                    Face(b, c + n * 0.02f, n, up, 0.72f, 0.85f, Frame);
                    Face(b, c + n * 0.04f, n, up, 0.56f, 0.68f, Glass);
                }
                if (s > 0) Face(b, foot + n * (Half + 0.02f) + up * (s * Storey), n, up, Half, 0.09f, wall.Scaled(0.82f));
            }
        }
        Vector3 top = foot + up * height;
        if (storeys <= 3)
        {
            // A gable roof of red tiles, its ridge along the house, overhanging the walls.
            const float over = 0.4f, rise = 2.2f;
            float hw = Half + over;
            Vector3 x = Vector3.UnitX, z = Vector3.UnitZ;
            Vector3 ridge = top + up * rise;
            for (int side = -1; side <= 1; side += 2)
            {
                Vector3 eave = top + x * (side * hw);
                Vector3 slope = Vector3.Normalize(ridge - eave);
                Vector3 n = Vector3.Normalize(new Vector3(side * rise, hw, 0f));
                Face(b, (eave + ridge) / 2f, n, slope, hw, Vector3.Distance(eave, ridge) / 2f, Tiles.Scaled(side < 0 ? 0.92f : 1f));
                // The gables close the roof at both ends.
                Vector3 gn = z * side;
                Vector3 gt = Vector3.Cross(gn, up);
                Vector3 g = top + gn * Half;
                b.Tri(g - gt * Half, g + up * rise, g + gt * Half, gn, gn, gn, wall);
            }
        }
        else
        {
            // A flat roof with a parapet, a stair house and a mast.
            Primitives.BoxInto(b, top + up * 0.3f, new Vector3(Half * 2f + 0.5f, 0.6f, Half * 2f + 0.5f), wall.Scaled(0.7f));
            Primitives.BoxInto(b, top + new Vector3(-1.2f, 1.6f, 1f), new Vector3(2.4f, 2.4f, 2.2f), wall.Scaled(0.85f));
            Primitives.BoxInto(b, top + new Vector3(1.8f, 3f, -1.8f), new Vector3(0.18f, 5.4f, 0.18f), QuayEdge);
        }
    }

    // A flat rectangle facing n, spanning halfT across and halfU along u; wound to face outwards.
    private static void Face(MeshBuilderLite b, Vector3 c, Vector3 n, Vector3 u, float halfT, float halfU, Color col)
    {
        Vector3 t = Vector3.Normalize(Vector3.Cross(n, u)) * halfT;
        Vector3 v = u * halfU;
        b.Quad(c - t - v, c - t + v, c + t + v, c + t - v, n, col);
    }
}
