/*
 * Turns a sprite name into an ordered series of shapes painted on the caller's raster. Each shape
 * is a distance function that the raster calls per pixel, so adding a number to the distance
 * shrinks the shape by that many units and subtracting grows it. Later calls paint over earlier
 * ones, so shadows and rims come first and faces last. Names not listed here pass on to BoneArt.
 * SpriteTextures runs this on several threads at once, so the only shared state is read-only
 * colours and everything else lives in the raster passed in.
 */
using System.Numerics;
using static Ragfall.Engine.Raylib.SpriteShapes;

namespace Ragfall.Engine.Raylib;

/// <summary>
/// Paints each sprite of the catalogue. Tintable sprites are white (with light greys for their
/// darker parts) so an image's colour becomes theirs; the coin, star, bone and hand are painted
/// in their own colours.
/// </summary>
internal static class SpriteArt
{
    private static readonly Color Ink = Color.FromHex("#2B2D42");
    private static readonly Color White = Color.White;
    /// <summary>
    /// A tint multiplies this grey: a channel of 200 shows as 164 here and stays 200 on the white
    /// parts.
    /// </summary>
    private static readonly Color Lip = new(0.82f, 0.82f, 0.82f);

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>Paints the named sprite; false for a name this art does not know.</summary>
    public static bool TryPaint(Sprite sprite, SpriteRaster r)
    {
        // Coordinates are sprite units with y up, fixed per case, while the canvas is sized from
        // the sprite's NativeSize; whatever falls outside that is cut off.
        switch (sprite.Name)
        {
            case "panel":
                // The shadow sits 10 units below the panel. A blur of 10 fades it from full
                // strength 5 units inside its edge to nothing 5 units outside, so it ends at y =
                // 1, still on the canvas.
                r.Soft(p => RoundRect(p, V(6, 6), V(122, 112), 40), new Color(0, 0, 0, 0.25f), 10);
                r.Fill(p => RoundRect(p, V(6, 16), V(122, 122), 40), White);
                return true;
            case "button":
                // The grey shape starts 12 units lower than the white one painted over it, so only
                // a strip along the bottom stays visible.
                r.Fill(p => RoundRect(p, V(2, 2), V(126, 114), 36), Lip);
                r.Fill(p => RoundRect(p, V(2, 14), V(126, 126), 36), White);
                return true;
            case "card":
                r.Fill(p => RoundRect(p, V(2, 2), V(94, 86), 26), Lip);
                r.Fill(p => RoundRect(p, V(2, 10), V(94, 94), 26), White);
                return true;
            case "bar":
                r.Fill(p => RoundRect(p, V(1, 1), V(95, 95), 39), White);
                return true;
            case "circle":
                r.Fill(p => Circle(p, V(64, 64), 62), White);
                return true;
            case "ring":
                // The absolute value turns the disc into a band 8 units either side of radius 54,
                // from 46 to 62. At 60 from the centre: |60 - 54| - 8 = -2, inside.
                r.Fill(p => MathF.Abs(Circle(p, V(64, 64), 54)) - 8, White);
                return true;
            case "star":
            {
                // Built once out here because the lambdas below run for every pixel.
                var star = Star(V(64, 62), 62, 29);
                // Sampling at p + (0, 4) moves the shape down 4 units.
                r.Soft(p => Polygon(p - V(0, -4), star) + 2, new Color(0, 0, 0, 0.18f), 5);
                r.Fill(p => Polygon(p, star) + 3, Color.FromHex("#E0A800"));
                // Inset 11 against the 3 above leaves a darker rim 8 units wide.
                r.Fill(p => Polygon(p, star) + 11, Color.FromHex("#FFD23F"));
                // Shades only the part of the face outside a circle of radius 42 set up and to the
                // left, so the lower right looks darker.
                r.Fill(p => Subtract(Polygon(p, star) + 11, Circle(p, V(52, 74), 40) - 2) , Color.FromHex("#FFC21A"));
                return true;
            }
            case "star_outline":
            {
                // Same points and insets as "star", so the two outlines match exactly.
                var star = Star(V(64, 62), 62, 29);
                r.Fill(p => Polygon(p, star) + 3, Lip);
                r.Fill(p => Polygon(p, star) + 11, White);
                return true;
            }
            case "coin":
                r.Fill(p => Circle(p, V(48, 46), 44), Color.FromHex("#D99A00"));
                // Centred 4 units higher and 2 smaller than the dark disc, which leaves 6 units of
                // dark edge at the bottom and 2 at the sides.
                r.Fill(p => Circle(p, V(48, 50), 42), Color.FromHex("#FFC43D"));
                r.Fill(p => MathF.Abs(Circle(p, V(48, 50), 33)) - 2.5f, Color.FromHex("#E0A800"));
                r.Fill(p => Polygon(p, Star(V(48, 49), 20, 9)), Color.FromHex("#E0A800"));
                r.Fill(p => Arc(p, V(48, 50), 38, 2.5f, 110, 160), new Color(1, 1, 1, 0.7f));
                return true;
            case "bone":
            {
                float Bone(Vector2 p) => Union(Segment(p, V(28, 32), V(100, 32), 11),
                    Union(Union(Circle(p, V(22, 43), 15), Circle(p, V(22, 21), 15)), Union(Circle(p, V(106, 43), 15), Circle(p, V(106, 21), 15))));
                // Grown by 1 in ink, then shrunk by 4 in cream: a 5-unit outline from one shape.
                r.Fill(p => Bone(p) - 1, Ink);
                r.Fill(p => Bone(p) + 4, Color.FromHex("#FFF8E7"));
                return true;
            }
            case "hand":
            {
                float Hand(Vector2 p) => Union(Union(Segment(p, V(44, 60), V(44, 118), 12), RoundRect(p, V(22, 12), V(96, 74), 18)),
                    Union(Segment(p, V(32, 50), V(18, 72), 11), Union(Union(Circle(p, V(64, 70), 12), Circle(p, V(82, 66), 12)), Circle(p, V(96, 56), 11))));
                r.Fill(p => Hand(p) - 3, Ink);
                r.Fill(p => Hand(p) + 2, White);
                r.Fill(p => Segment(p, V(60, 30), V(86, 30), 1.5f), Lip);
                return true;
            }
            case "arrow":
            {
                var head = new[] { V(6, 54), V(90, 54), V(48, 108) };
                // The shaft runs up to y = 62, past the head's base at 54, which hides its rounded
                // top corners.
                r.Fill(p => Union(Polygon(p, head) - 2, RoundRect(p, V(33, 6), V(63, 62), 8)), White);
                return true;
            }
            case "lock":
                // The legs carry on from the arc's two ends, x = 24 and 72, and are cut where the
                // body begins.
                r.Fill(p => Subtract(Union(Arc(p, V(48, 70), 24, 7, 0, 180), Union(Segment(p, V(24, 70), V(24, 56), 7), Segment(p, V(72, 70), V(72, 56), 7))), RoundRect(p, V(10, 6), V(86, 64), 14)), White);
                // The keyhole is left unpainted rather than coloured, so the background shows
                // through.
                r.Fill(p => Subtract(RoundRect(p, V(10, 6), V(86, 64), 14), Union(Circle(p, V(48, 40), 9), RoundRect(p, V(44, 18), V(52, 40), 3))), White);
                return true;
            case "check":
                r.Fill(p => Union(Segment(p, V(16, 50), V(42, 22), 12), Segment(p, V(42, 22), V(96, 76), 12)), White);
                return true;
            case "gear":
            {
                static float Gear(Vector2 p)
                {
                    var d = p - V(56, 56);
                    float body = d.Length() - 38;
                    float ang = MathF.Atan2(d.Y, d.X);
                    float step = MathF.PI * 2 / 8;
                    // Snaps to the nearest of eight directions 45 degrees apart: 50 degrees gives
                    // round(1.11) = 1, so 45. One tooth test then serves all eight.
                    float a = MathF.Round(ang / step) * step;
                    // Rotate into the nearest tooth's frame and take a rounded box there.
                    var q = new Vector2(d.X * MathF.Cos(-a) - d.Y * MathF.Sin(-a), d.X * MathF.Sin(-a) + d.Y * MathF.Cos(-a));
                    // In the turned frame the tooth lies along +x from the gear's centre. It
                    // starts at 30, inside the body's radius of 38, so no gap opens between them.
                    float tooth = RoundRect(q, V(30, -11), V(54, 11), 5);
                    return Subtract(Union(body, tooth), Circle(p, V(56, 56), 15));
                }
                r.Fill(Gear, White);
                return true;
            }
            case "play":
                r.Fill(p => Polygon(p, new[] { V(30, 18), V(30, 78), V(80, 48) }) - 7, White);
                return true;
            case "video":
                r.Fill(p => Union(RoundRect(p, V(6, 10), V(76, 70), 14), Polygon(p, new[] { V(70, 40), V(104, 16), V(104, 64) }) - 4), White);
                return true;
            case "sound_on":
            case "sound_off":
                r.Fill(Speaker, White);
                // The cross takes the place of the waves and stays clear of the speaker, so
                // nothing needs erasing as Slash does.
                if (sprite.Name == "sound_on")
                {
                    r.Fill(p => Arc(p, V(54, 48), 20, 5, -45, 45), White);
                    r.Fill(p => Arc(p, V(54, 48), 36, 5, -45, 45), White);
                }
                else
                {
                    r.Fill(p => Union(Segment(p, V(70, 32), V(100, 62), 6), Segment(p, V(70, 62), V(100, 32), 6)), White);
                }
                return true;
            case "music_on":
            case "music_off":
                r.Fill(Note, White);
                // Must follow the note, since Slash erases from what is already painted.
                if (sprite.Name == "music_off") Slash(r, V(8, 10), V(88, 88));
                return true;
            case "vibrate_on":
            case "vibrate_off":
                r.Fill(p => Subtract(RoundRect(p, V(36, 6), V(76, 90), 9), RoundRect(p, V(42, 18), V(70, 78), 3)), White);
                r.Fill(p => Union(Union(Segment(p, V(24, 34), V(24, 62), 4), Segment(p, V(10, 40), V(10, 56), 4)),
                    Union(Segment(p, V(88, 34), V(88, 62), 4), Segment(p, V(102, 40), V(102, 56), 4))), White);
                if (sprite.Name == "vibrate_off") Slash(r, V(14, 8), V(98, 88));
                return true;
            case "replay":
            {
                r.Fill(p => Arc(p, V(48, 46), 30, 8, -200, 100), White);
                var a = -200f * MathF.PI / 180f;
                // The arc's first end: -200 degrees points the same way as 160, which puts it near
                // (19.8, 56.3).
                var tip = V(48, 46) + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 30;
                r.Fill(p => Polygon(p, new[] { tip + V(-17, 4), tip + V(17, 4), tip + V(0, -18) }) - 2, White);
                return true;
            }
            default:
                // A false from here makes SpriteTextures log a warning and draw a plain rectangle.
                return BoneArt.TryPaint(sprite, r);
        }
    }

    private static float Speaker(Vector2 p) =>
        Union(RoundRect(p, V(8, 34), V(32, 62), 4), Polygon(p, new[] { V(26, 34), V(56, 12), V(56, 84), V(26, 62) }) - 2);

    /// <summary>
    /// Each stem's right side lines up with the right edge of its note head, at x = 40 and 84, and
    /// the beam slants to cover both stem tops.
    /// </summary>
    private static float Note(Vector2 p) =>
        Union(Union(Circle(p, V(26, 22), 14), Circle(p, V(70, 30), 14)),
            Union(Union(RoundRect(p, V(32, 22), V(40, 80), 2), RoundRect(p, V(76, 30), V(84, 88), 2)),
                Polygon(p, new[] { V(32, 70), V(84, 80), V(84, 92), V(32, 82) })));

    // A crossing-out line with a clear gap around it, so it reads at small sizes.
    private static void Slash(SpriteRaster r, Vector2 a, Vector2 b)
    {
        // Erasing 11 and then filling 5 leaves a 6-unit clear gap on each side; in the other order
        // the line itself would be wiped out.
        r.Erase(p => Segment(p, a, b, 11));
        r.Fill(p => Segment(p, a, b, 5), White);
    }
}
