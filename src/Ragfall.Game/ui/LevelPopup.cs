using System.Globalization;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// Level select: a grid of numbered buttons with each level's stars; locked levels are greyed
/// and ignore taps. Choosing an unlocked level selects it and loads it at once.
/// </summary>
/// <remarks>
/// Each button is built as child 0, its background image; child 1, the row of star images; a
/// label somewhere below it; and optionally a child named "lock", shown while the level is locked.
/// </remarks>
public sealed class LevelPopup : Popup
{
    public const string LockChildName = "lock";

    /// <summary>The level list; when the scene gives none, the level flow's own list is used.</summary>
    public LevelDatas? datas;
    public Sprite? active_star_sprite;
    public Color select_color, unselect_color, lock_color;
    public Color txt_level_unlock_color, txt_level_lock_color;

    /// <summary>One button per possible level, in level order.</summary>
    public List<ButtonEffectLogic> btns = new();

    private Slot[] _slots = [];

    // What the scene gave each button, so a second showing starts from the same state.
    private sealed class Slot
    {
        public required ButtonEffectLogic Button;
        public Image? Background;
        public SceneObject? StarRow;
        public Image[] StarImages = [];
        public Sprite?[] OwnSprites = [];
        public Label? Label;
        public float OwnOutline;
        public SceneObject? Lock;
        public Action? Select;
        public bool Locked;
    }

    private int LevelCount => datas?.datas.Count ?? 0;

    protected override void OnEnable()
    {
        if (_slots.Length != btns.Count) _slots = CaptureSlots();
        datas ??= Runtime.FindObjectOfType<LevelControl>(includeInactive: true)?.datas;
        var root = UIController.instace ?? throw new InvalidOperationException("level select needs the UI root");
        int unlocked = root.level_unlock;
        int count = LevelCount;

        for (int i = 0; i < _slots.Length; i++)
        {
            var slot = _slots[i];
            bool shown = i < count;
            slot.Button.SceneObject.SetActive(shown);
            if (!shown) continue;

            if (slot.Label is not null) slot.Label.Text = (i + 1).ToString(CultureInfo.InvariantCulture);

            int s = root.level_star(i);
            for (int j = 0; j < slot.StarImages.Length; j++)
                slot.StarImages[j].Sprite = j < s && active_star_sprite is not null ? active_star_sprite : slot.OwnSprites[j];

            slot.Locked = i > unlocked;
            if (slot.Background is not null) slot.Background.Color = slot.Locked ? lock_color : unselect_color;
            if (slot.Label is not null)
            {
                slot.Label.Color = slot.Locked ? txt_level_lock_color : txt_level_unlock_color;
                slot.Label.OutlineWidth = slot.Locked ? 0f : slot.OwnOutline;
            }
            slot.StarRow?.SetActive(!slot.Locked);
            slot.Lock?.SetActive(slot.Locked);

            // One binding per button however often the screen opens.
            var onClick = slot.Button.OnClick;
            onClick.RemoveListener(slot.Select!);
            onClick.AddListener(slot.Select!);
        }

        SelectLevel(UIController.level_select, false);
    }

    private Slot[] CaptureSlots()
    {
        var slots = new Slot[btns.Count];
        for (int i = 0; i < btns.Count; i++)
        {
            var b = btns[i];
            var t = b.Transform;
            var slot = new Slot { Button = b };
            if (t.ChildCount > 0) slot.Background = t.GetChild(0).SceneObject.GetComponent<Image>();
            if (t.ChildCount > 1)
            {
                var row = t.GetChild(1);
                slot.StarRow = row.SceneObject;
                var images = new List<Image>();
                for (int j = 0; j < row.ChildCount; j++)
                    if (row.GetChild(j).SceneObject.GetComponent<Image>() is { } img) images.Add(img);
                slot.StarImages = images.ToArray();
                slot.OwnSprites = images.ConvertAll(img => img.Sprite).ToArray();
            }
            slot.Label = b.GetComponentInChildren<Label>(includeInactive: true);
            slot.OwnOutline = slot.Label?.OutlineWidth ?? 0f;
            slot.Lock = t.Find(LockChildName)?.SceneObject;
            int level = i;
            slot.Select = () => SelectLevel(level, true);
            slots[i] = slot;
        }
        return slots;
    }

    /// <summary>Chooses an unlocked level, highlights it and, when asked, loads it.</summary>
    public void SelectLevel(int index, bool loadLevel)
    {
        var root = UIController.instace ?? throw new InvalidOperationException("level select needs the UI root");
        int unlocked = root.level_unlock;
        if (index > unlocked || index < 0) return;
        UIController.level_select = index;

        for (int i = 0; i < _slots.Length; i++)
        {
            var slot = _slots[i];
            if (!slot.Button.SceneObject.ActiveSelf || i > unlocked || slot.Background is null) continue;
            slot.Background.Color = i == index ? select_color : unselect_color;
        }

        if (!loadLevel) return;
        AdsAdapter.Instance?.ShowInterstitial(unlocked, where.play);
        Runtime.Scenes.Load(0);
    }
}
