using System.Globalization;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// Level select: pages of numbered buttons with each level's stars; locked levels are greyed and
/// only say how to open them. Choosing an unlocked level selects it and loads it at once. It opens
/// on the page of the current level; the page arrows, the mouse wheel, Page Up and Page Down turn
/// the pages, the arrow keys move a cursor over the levels and Enter plays the one under it.
/// </summary>
/// <remarks>
/// Each button is built as child 0, its background image; child 1, the row of star images; a
/// label somewhere below it; and optionally a child named "lock", shown while the level is locked.
/// The buttons are one page's worth: page p shows levels p × <see cref="PageSize"/> + 1 onwards.
/// </remarks>
public sealed class LevelPopup : Popup
{
    public const string LockChildName = "lock";

    /// <summary>The tile's small button that plays the level's best push again.</summary>
    public const string BestReplayChildName = "best_replay";

    /// <summary>The level list; when the scene gives none, the level flow's own list is used.</summary>
    public LevelDatas? datas;
    public Sprite? active_star_sprite;
    public Color select_color, unselect_color, lock_color;
    public Color txt_level_unlock_color, txt_level_lock_color;

    /// <summary>The buttons of one page, in reading order.</summary>
    public List<ButtonEffectLogic> btns = new();

    /// <summary>Buttons in a row of the grid, for the up and down keys.</summary>
    public int columns = 5;

    /// <summary>The page turners, hidden on the first and last page.</summary>
    public ButtonEffectLogic? btn_prev_page, btn_next_page;

    /// <summary>Which levels the page shows ("21-30 of 30").</summary>
    public Label? txt_page;

    /// <summary>One dot per page; the page shown is the dark one.</summary>
    public List<Image> page_dots = new();
    public Color dot_color, dot_current_color;

    /// <summary>The ring round the level the arrow keys point at.</summary>
    public Transform? cursor;

    private Slot[] _slots = [];
    private bool _turnersBound;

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
        public ButtonEffectLogic? Best;
        public Action? Select;
        public Action? WatchBest;
    }

    private int LevelCount => datas?.datas.Count ?? 0;

    /// <summary>Levels on one page.</summary>
    public int PageSize => Math.Max(1, btns.Count);

    public int PageCount => Math.Max(1, (LevelCount + PageSize - 1) / PageSize);

    /// <summary>The page shown, 0 first.</summary>
    public int Page { get; private set; }

    /// <summary>The zero-based level the arrow keys point at.</summary>
    public int Cursor { get; private set; }

    private static UIController Root =>
        UIController.instace ?? throw new InvalidOperationException("level select needs the UI root");

    protected override void OnEnable()
    {
        if (_slots.Length != btns.Count) _slots = CaptureSlots();
        datas ??= Runtime.FindObjectOfType<LevelControl>(includeInactive: true)?.datas;
        if (!_turnersBound)
        {
            _turnersBound = true;
            btn_prev_page?.OnClick.AddListener(PreviousPage);
            btn_next_page?.OnClick.AddListener(NextPage);
        }
        foreach (var slot in _slots)
        {
            // One binding per button however often the screen opens.
            var onClick = slot.Button.OnClick;
            onClick.RemoveListener(slot.Select!);
            onClick.AddListener(slot.Select!);
            if (slot.Best is { } best)
            {
                best.OnClick.RemoveListener(slot.WatchBest!);
                best.OnClick.AddListener(slot.WatchBest!);
            }
        }

        // The current level is in view when the screen opens.
        Cursor = Math.Clamp(UIController.level_select, 0, Math.Max(0, LevelCount - 1));
        ShowPage(Cursor / PageSize);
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
            slot.Best = t.Find(BestReplayChildName)?.SceneObject.GetComponent<ButtonEffectLogic>();
            int onPage = i;
            slot.Select = () => Choose(Page * PageSize + onPage);
            slot.WatchBest = () => WatchBest(Page * PageSize + onPage);
            slots[i] = slot;
        }
        return slots;
    }

    /// <summary>Shows page <paramref name="page"/> (clamped to the pages there are) with each level's number, stars and lock.</summary>
    public void ShowPage(int page)
    {
        Page = Math.Clamp(page, 0, PageCount - 1);
        var root = Root;
        int unlocked = root.level_unlock;
        int count = LevelCount;

        for (int j = 0; j < _slots.Length; j++)
        {
            var slot = _slots[j];
            int i = Page * PageSize + j;
            bool shown = i < count;
            slot.Button.SceneObject.SetActive(shown);
            if (!shown) continue;

            if (slot.Label is not null) slot.Label.Text = (i + 1).ToString(CultureInfo.InvariantCulture);

            int s = root.level_star(i);
            for (int k = 0; k < slot.StarImages.Length; k++)
                slot.StarImages[k].Sprite = k < s && active_star_sprite is not null ? active_star_sprite : slot.OwnSprites[k];

            bool locked = i > unlocked;
            if (slot.Background is not null)
                slot.Background.Color = locked ? lock_color : i == UIController.level_select ? select_color : unselect_color;
            if (slot.Label is not null)
            {
                slot.Label.Color = locked ? txt_level_lock_color : txt_level_unlock_color;
                slot.Label.OutlineWidth = locked ? 0f : slot.OwnOutline;
            }
            slot.StarRow?.SetActive(!locked);
            slot.Lock?.SetActive(locked);
            slot.Best?.SceneObject.SetActive(!locked && BestOf(i, out _) is not null);
        }

        int first = Page * PageSize + 1, last = Math.Min(count, first + PageSize - 1);
        if (txt_page is not null)
            txt_page.Text = string.Create(CultureInfo.InvariantCulture, $"{first}-{last} OF {count}");
        btn_prev_page?.SceneObject.SetActive(Page > 0);
        btn_next_page?.SceneObject.SetActive(Page < PageCount - 1);
        for (int d = 0; d < page_dots.Count; d++)
        {
            page_dots[d].SceneObject.SetActive(d < PageCount && PageCount > 1);
            page_dots[d].Color = d == Page ? dot_current_color : dot_color;
        }
        PlaceCursor();
    }

    public void NextPage() => TurnTo(Page + 1);

    public void PreviousPage() => TurnTo(Page - 1);

    /// <summary>Turns the page, keeping the cursor on the same spot of the grid where the new page has a level there.</summary>
    private void TurnTo(int page)
    {
        page = Math.Clamp(page, 0, PageCount - 1);
        if (page == Page) return;
        int spot = Cursor - Page * PageSize;
        Cursor = Math.Clamp(page * PageSize + spot, 0, LevelCount - 1);
        ShowPage(page);
        PlayClick();
    }

    private void MoveCursor(int by)
    {
        int moved = Math.Clamp(Cursor + by, 0, Math.Max(0, LevelCount - 1));
        if (moved == Cursor) return;
        Cursor = moved;
        if (Cursor / PageSize != Page) ShowPage(Cursor / PageSize);
        else PlaceCursor();
    }

    private void PlaceCursor()
    {
        if (cursor is null) return;
        int spot = Cursor - Page * PageSize;
        bool here = spot >= 0 && spot < _slots.Length && _slots[spot].Button.SceneObject.ActiveSelf;
        cursor.SceneObject.SetActive(here);
        if (here && cursor is RectTransform ring && _slots[spot].Button.Transform is RectTransform button)
            ring.AnchoredPosition = button.AnchoredPosition;
    }

    /// <summary>A tap or Enter on a level: an unlocked one is played, a locked one says what opens it.</summary>
    private void Choose(int index)
    {
        if (index < 0 || index >= LevelCount) return;
        Cursor = index;
        PlaceCursor();
        int unlocked = Root.level_unlock;
        if (index > unlocked)
        {
            PlayClick();
            Root.NotiPopup?.ShowNoti(string.Create(CultureInfo.InvariantCulture, $"Win level {unlocked + 1} to open the next one"), false);
            return;
        }
        SelectLevel(index, true);
    }

    /// <summary>The level's kept best push, when there is one that can still be played on the level as it is now.</summary>
    public PushReplay? BestOf(int index, out string? problem)
    {
        problem = null;
        if (datas is null || index < 0 || index >= LevelCount) return null;
        UIController.instace?.Replays?.Flush();
        return BestReplays.Get(Runtime.Store, Runtime.Log, index + 1, datas.datas[index].FileHash, out problem);
    }

    /// <summary>Plays the level's best push again; leaving it comes back here. Says why when there is none.</summary>
    public void WatchBest(int index)
    {
        if (index < 0 || index >= LevelCount) return;
        var best = index > Root.level_unlock ? null : BestOf(index, out string? problem);
        if (best is null)
        {
            PlayClick();
            Root.NotiPopup?.ShowNoti(string.Create(CultureInfo.InvariantCulture, $"No best push of level {index + 1} yet"), false);
            return;
        }
        ReplayActions.Watch(Runtime, best, ReplayReturn.LevelSelect);
    }

    /// <summary>Chooses an unlocked level, highlights it and, when asked, loads it.</summary>
    public void SelectLevel(int index, bool loadLevel)
    {
        int unlocked = Root.level_unlock;
        if (index > unlocked || index < 0) return;
        UIController.level_select = index;

        for (int j = 0; j < _slots.Length; j++)
        {
            var slot = _slots[j];
            int i = Page * PageSize + j;
            if (!slot.Button.SceneObject.ActiveSelf || i > unlocked || slot.Background is null) continue;
            slot.Background.Color = i == index ? select_color : unselect_color;
        }

        if (!loadLevel) return;
        AdsAdapter.Instance?.ShowInterstitial(unlocked, where.play);
        Runtime.Scenes.Load(0);
    }

    protected override void Update()
    {
        base.Update();
        var input = Runtime.Input;
        int step = input.GetKeyDown(Key.Left) ? -1 : input.GetKeyDown(Key.Right) ? 1
            : input.GetKeyDown(Key.Up) ? -columns : input.GetKeyDown(Key.Down) ? columns : 0;
        int turn = input.GetKeyDown(Key.PageUp) ? -1 : input.GetKeyDown(Key.PageDown) ? 1
            : input.ScrollDelta > 0 ? -1 : input.ScrollDelta < 0 ? 1 : 0;
        if ((step == 0 && turn == 0) || !IsTopPopup()) return;
        if (step != 0) MoveCursor(step);
        if (turn != 0) TurnTo(Page + turn);
    }

    protected override void OnKeys(Input input)
    {
        if (input.GetKeyDown(Key.Escape)) Hide();
        else if (input.GetKeyDown(Key.Enter)) Choose(Cursor);
        else if (input.GetKeyDown(ReplayKeys.Watch)) WatchBest(Cursor);
    }
}
