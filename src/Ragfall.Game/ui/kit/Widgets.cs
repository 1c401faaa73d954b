using System.Numerics;
using Ragfall.Engine;
using UiButton = Ragfall.Engine.Button;
using UiImage = Ragfall.Engine.Image;
using UiLabel = Ragfall.Engine.Label;

namespace Ragfall.Game;

/// <summary>
/// The screen kit: the few pieces every screen of the game is built from. Sizes are canvas units
/// at 1080x1920; colours come from <see cref="Palette"/>. Each piece is a new child of the given
/// parent and is returned for the screen's own wiring.
/// </summary>
public static class Widgets
{
    private static readonly Vector2 IconLift = new(0, 6);

    /// <summary>A bare UI object.</summary>
    public static SceneObject Element(Transform parent, string name, Place at, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var obj = new SceneObject(parent.SceneObject.Runtime, name, parent, ui: true);
        at.ApplyTo(obj.RectTransform!, size);
        return obj;
    }

    /// <summary>A bare UI object over the whole of its parent.</summary>
    public static SceneObject Filling(Transform parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var obj = new SceneObject(parent.SceneObject.Runtime, name, parent, ui: true);
        obj.RectTransform!.StretchToParent();
        return obj;
    }

    /// <summary>Stretches an element over its parent, <paramref name="inset"/> in from every edge.</summary>
    public static void Fill(RectTransform rect, float inset = 0)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = new Vector2(-2 * inset, -2 * inset);
        rect.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Stretches an element over its parent, its lower-left and upper-right corners moved by these offsets.</summary>
    public static void Fill(RectTransform rect, Vector2 lowerLeft, Vector2 upperRight)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.StretchToParent();
        rect.OffsetMin = lowerLeft;
        rect.OffsetMax = upperRight;
    }

    /// <summary>A sprite from the catalogue, tinted; it takes the pointer.</summary>
    public static UiImage Picture(Transform parent, string name, string sprite, Place at, Vector2 size, Color color, ImageType type = ImageType.Simple)
    {
        var image = Element(parent, name, at, size).AddComponent<UiImage>();
        image.Sprite = SpriteCatalog.Get(sprite);
        image.Color = color;
        image.Type = type;
        return image;
    }

    /// <summary>A sprite drawn at its own aspect, white unless tinted; the pointer passes through it unless asked.</summary>
    public static UiImage Icon(Transform parent, string name, string sprite, Place at, Vector2 size, Color? color = null, bool takesPointer = false)
    {
        var image = Picture(parent, name, sprite, at, size, color ?? Color.White);
        image.PreserveAspect = true;
        image.RaycastTarget = takesPointer;
        return image;
    }

    public static UiLabel Label(Transform parent, string name, string text, Place at, Vector2 size, TextStyle style)
    {
        var label = Element(parent, name, at, size).AddComponent<UiLabel>();
        style.ApplyTo(label, text);
        return label;
    }

    /// <summary>A label over the whole of its parent, its corners moved in by these offsets.</summary>
    public static UiLabel Label(Transform parent, string name, string text, TextStyle style, Vector2 lowerLeft, Vector2 upperRight)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var label = new SceneObject(parent.SceneObject.Runtime, name, parent, ui: true).AddComponent<UiLabel>();
        style.ApplyTo(label, text);
        Fill(label.RectTransform, lowerLeft, upperRight);
        return label;
    }

    /// <summary>The white rounded panel a popup's content sits on.</summary>
    public static UiImage Panel(Transform parent, Place at, Vector2 size) =>
        Picture(parent, "panel", "panel", at, size, Color.White, ImageType.Sliced);

    /// <summary>A rounded strip that the pointer passes through: chips, tracks, notices.</summary>
    public static UiImage Pill(Transform parent, string name, Place at, Vector2 size, Color color)
    {
        var pill = Picture(parent, name, "bar", at, size, color, ImageType.Sliced);
        pill.RaycastTarget = false;
        return pill;
    }

    /// <summary>A pill over its soft shadow, both filling a <paramref name="size"/> parent: hints and notices.</summary>
    public static void RaisedPill(Transform parent, Vector2 size, Color color)
    {
        Pill(parent, "shadow", Place.Centre(0, -10), size, Palette.Shadow);
        Pill(parent, "pill", Place.Centre(), size, color);
    }

    /// <summary>A button with a rounded face of <paramref name="face"/>'s colour; <typeparamref name="T"/> says how it answers a press.</summary>
    public static T Button<T>(Transform parent, string name, Place at, Vector2 size, Color face, string sprite = "button") where T : UiButton, new()
    {
        // A face with corners keeps them at any size; a round one is drawn whole.
        var type = SpriteCatalog.Get(sprite).Border == Vector4.Zero ? ImageType.Simple : ImageType.Sliced;
        var image = Picture(parent, name, sprite, at, size, face, type);
        return image.SceneObject.AddComponent<T>();
    }

    /// <summary>The label on a button's face, as large as the button and <paramref name="offset"/> from its centre.</summary>
    public static UiLabel Caption(UiButton button, string text, TextStyle style, Vector2 offset = default)
    {
        ArgumentNullException.ThrowIfNull(button);
        var rect = button.SceneObject.RectTransform!;
        return Label(rect, "label", text, Place.Centre(offset.X, offset.Y), rect.SizeDelta, style);
    }

    /// <summary>A button showing one white icon on its face (sized to half the face unless given).</summary>
    public static T IconButton<T>(Transform parent, string name, Place at, Vector2 size, string icon, Color face, Vector2? iconSize = null) where T : UiButton, new()
    {
        var button = Button<T>(parent, name, at, size, face);
        Icon(button.Transform, "icon", icon, Place.Centre(IconLift.X, IconLift.Y), iconSize ?? size * 0.55f);
        return button;
    }

    /// <summary>A rounded bar: a track with a fill <paramref name="inset"/> inside it, running along <paramref name="method"/>. Returns the fill.</summary>
    public static UiImage Bar(Transform parent, string name, string fillName, Place at, Vector2 size, Color track, Color fill, float inset, FillMethod method)
    {
        var back = Pill(parent, name, at, size, track);
        var bar = Picture(back.Transform, fillName, "bar", Place.Centre(), Vector2.Zero, fill, ImageType.Filled);
        Fill(bar.RectTransform, inset);
        bar.FillMethod = method;
        bar.RaycastTarget = false;
        return bar;
    }

    /// <summary>
    /// A row of <paramref name="count"/> stars named <paramref name="prefix"/>1, 2, ... side by side in a holder,
    /// <paramref name="spacing"/> apart. The middle of the row rises by <paramref name="lift"/> and grows by
    /// <paramref name="grow"/>, and the ends lean out by <paramref name="lean"/> degrees, so a row can be an arc.
    /// </summary>
    public static List<UiImage> StarRow(Transform parent, string name, Place at, int count, float size, float spacing, string sprite, Color color,
        string prefix = "star_", float lift = 0, float grow = 0, float lean = 0)
    {
        if (count < 1) throw new ArgumentOutOfRangeException(nameof(count), count, "a row has at least one star");
        var row = Element(parent, name, at, new Vector2(spacing * count, size + grow + lift));
        var stars = new List<UiImage>(count);
        for (int i = 0; i < count; i++)
        {
            // -1 at the left end, 0 in the middle, 1 at the right end.
            float u = count == 1 ? 0 : i * 2f / (count - 1) - 1f;
            float middle = 1f - MathF.Abs(u);
            float side = size + grow * middle;
            var star = Picture(row.Transform, prefix + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), sprite,
                Place.Centre((i - (count - 1) / 2f) * spacing, lift * middle), new Vector2(side, side), color);
            if (lean != 0) star.Transform.LocalRotation = Mathx.Euler(new Vector3(0, 0, -lean * u));
            stars.Add(star);
        }
        return stars;
    }

    /// <summary>A picture a camera draws into <paramref name="target"/> (a preview stage, a portrait); the pointer passes through it.</summary>
    public static TargetImage View(Transform parent, string name, RenderTarget target, Place at, Vector2 size)
    {
        var view = Element(parent, name, at, size).AddComponent<TargetImage>();
        view.Target = target;
        view.RaycastTarget = false;
        return view;
    }

    /// <summary>The round red close button in a panel's corner.</summary>
    public static T CloseButton<T>(Transform panel, string name, Place at) where T : UiButton, new()
    {
        var close = Button<T>(panel, name, at, new Vector2(104, 104), Palette.Failure, sprite: "circle");
        Label(close.Transform, "label", "X", Place.Centre(0, 2), new Vector2(104, 104), new TextStyle(56, Color.White));
        return close;
    }

    /// <summary>A counter: a dark chip with an icon at its left end and a white number in the rest.</summary>
    public static CounterChipParts CounterChip(Transform parent, string name, string icon, Place at, Vector2 size)
    {
        var chip = Pill(parent, name, at, size, Palette.Shade);
        // The icon stands over the chip's end; it takes the pointer, like the chip's own controls would.
        var picture = Icon(chip.Transform, "Coin", icon, Place.Left(44, 2), new Vector2(112, 112), takesPointer: true);
        var amount = Label(chip.Transform, "txtCoin", "0", TextStyle.Bold(54, 5).Fitted(28), new Vector2(104, 0), new Vector2(-22, 4));
        return new CounterChipParts(chip.SceneObject, picture, amount);
    }

    /// <summary>Makes the object a canvas of its own that draws, and takes the pointer, in this order.</summary>
    public static void Layer(SceneObject obj, int order)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var layer = obj.AddComponent<Canvas>();
        layer.OverrideSorting = true;
        layer.SortingOrder = order;
    }

    /// <summary>
    /// A full-screen popup, asleep until shown: a dimmed backdrop that takes every touch, and a white
    /// panel on it. It draws (and takes the pointer) in <paramref name="order"/>.
    /// </summary>
    public static PopupScreenParts PopupScreen(Transform canvas, string name, int order, Vector2 panelSize, Vector2 panelOffset)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var screen = new SceneObject(canvas.SceneObject.Runtime, name, canvas, ui: true);
        // Asleep before anything is added, so the screen's hooks first run when it is shown.
        screen.SetActive(false);
        screen.RectTransform!.StretchToParent();
        Layer(screen, order);
        var dim = Filling(screen.Transform, "backdrop").AddComponent<UiImage>();
        dim.Color = new Color(0, 0, 0, Popup.DimAlpha);
        var panel = Panel(screen.Transform, Place.Centre(panelOffset.X, panelOffset.Y), panelSize);
        return new PopupScreenParts(screen, panel.SceneObject, dim);
    }
}
