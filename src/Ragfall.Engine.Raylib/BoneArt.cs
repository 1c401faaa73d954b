using System.Numerics;
using static Ragfall.Engine.Raylib.SpriteShapes;

namespace Ragfall.Engine.Raylib;

/// <summary>
/// Paints the broken-bone pictures, one per limb: a skull, a rib cage, an upper arm bone, a hand,
/// a thigh bone and a foot, each cream with an ink outline; the right-side limbs are the left
/// ones mirrored. Drawn on a square of <see cref="Size"/> units, y up.
/// </summary>
internal static class BoneArt
{
    public const float Size = 240f;

    private static readonly Color Ink = Color.FromHex("#2B2D42");
    private static readonly Color Cream = Color.FromHex("#FFF8E7");
    private const float Outline = 7f;

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>Paints the named bone picture; false for a name that is not one.</summary>
    public static bool TryPaint(Sprite sprite, SpriteRaster r)
    {
        switch (sprite.Name)
        {
            case "bone_head": Skull(r); return true;
            case "bone_body": Ribs(r); return true;
            case "bone_left_arm": Paint(r, UpperArm); return true;
            case "bone_right_arm": Paint(r, Mirrored(UpperArm)); return true;
            case "bone_left_hand": Paint(r, Hand); return true;
            case "bone_right_hand": Paint(r, Mirrored(Hand)); return true;
            case "bone_left_leg": Paint(r, Thigh); return true;
            case "bone_right_leg": Paint(r, Mirrored(Thigh)); return true;
            case "bone_left_foot": Paint(r, Foot); return true;
            case "bone_right_foot": Paint(r, Mirrored(Foot)); return true;
            default: return false;
        }
    }

    private static void Paint(SpriteRaster r, Func<Vector2, float> bone)
    {
        r.Fill(p => bone(p) - Outline, Ink);
        r.Fill(bone, Cream);
    }

    private static Func<Vector2, float> Mirrored(Func<Vector2, float> bone) => p => bone(new Vector2(Size - p.X, p.Y));

    /// <summary>A long bone from <paramref name="a"/> to <paramref name="b"/> with a pair of knobs at each end.</summary>
    private static float LongBone(Vector2 p, Vector2 a, Vector2 b, float shaft, float knob)
    {
        var along = Vector2.Normalize(b - a);
        var side = new Vector2(-along.Y, along.X) * knob * 0.72f;
        float ends = Union(Union(Circle(p, a + side, knob), Circle(p, a - side, knob)), Union(Circle(p, b + side, knob), Circle(p, b - side, knob)));
        return Union(Segment(p, a, b, shaft), ends);
    }

    private static void Skull(SpriteRaster r)
    {
        static float Head(Vector2 p) => Union(Circle(p, V(120, 138), 80), RoundRect(p, V(70, 36), V(170, 118), 26));
        r.Fill(p => Head(p) - Outline, Ink);
        r.Fill(Head, Cream);
        // Eye holes, a nose and the line of the teeth.
        r.Fill(p => Union(Circle(p, V(88, 134), 22), Circle(p, V(152, 134), 22)), Ink);
        r.Fill(p => Polygon(p, [V(108, 104), V(132, 104), V(120, 86)]) - 2, Ink);
        r.Fill(p => Union(Segment(p, V(84, 66), V(156, 66), 3f),
            Union(Union(Segment(p, V(102, 50), V(102, 80), 3f), Segment(p, V(120, 50), V(120, 80), 3f)), Segment(p, V(138, 50), V(138, 80), 3f))), Ink);
    }

    private static void Ribs(SpriteRaster r)
    {
        static float Cage(Vector2 p)
        {
            float d = Union(Segment(p, V(120, 24), V(120, 214), 13), Segment(p, V(62, 204), V(178, 204), 10));
            for (int i = 0; i < 4; i++)
            {
                float y = 168 - i * 38;
                d = Union(d, Arc(p, V(120, y - 44), 78 - i * 7, 9, 28, 152));
            }
            return d;
        }
        Paint(r, Cage);
    }

    private static float UpperArm(Vector2 p) => LongBone(p, V(66, 70), V(174, 170), 13, 19);

    private static float Thigh(Vector2 p)
    {
        // Thicker than the arm, with the ball that sits in the hip at its upper end.
        float shaft = Segment(p, V(96, 178), V(150, 56), 19);
        float ball = Circle(p, V(70, 192), 28);
        float neck = Segment(p, V(74, 188), V(102, 170), 15);
        float knee = Union(Circle(p, V(134, 42), 25), Circle(p, V(170, 54), 25));
        return Union(Union(shaft, ball), Union(neck, knee));
    }

    private static float Hand(Vector2 p)
    {
        float palm = RoundRect(p, V(84, 30), V(168, 118), 26);
        float fingers = Union(Union(Segment(p, V(98, 110), V(94, 196), 11), Segment(p, V(118, 114), V(118, 212), 11)),
            Union(Segment(p, V(138, 112), V(142, 204), 11), Segment(p, V(156, 104), V(166, 178), 10)));
        float thumb = Segment(p, V(88, 66), V(46, 118), 12);
        return Union(palm, Union(fingers, thumb));
    }

    private static float Foot(Vector2 p)
    {
        float heel = Circle(p, V(124, 52), 34);
        float sole = RoundRect(p, V(80, 68), V(172, 146), 28);
        float toes = Union(Union(Segment(p, V(90, 140), V(80, 200), 14), Segment(p, V(112, 144), V(110, 204), 10)),
            Union(Union(Segment(p, V(130, 144), V(134, 198), 9), Segment(p, V(148, 140), V(156, 190), 9)), Segment(p, V(164, 132), V(176, 178), 8)));
        return Union(Union(heel, sole), toes);
    }
}
