/*
 * Keeps a zero-based page index within a page count and shows it as a one-based text. The buttons,
 * the currentIndex setter and InitPage each store a raw index, call UpdateState to clamp it and
 * refresh the buttons and text, and then call Notify to run onChange. In that order, handlers read
 * the clamped index. While they run, the static current names the pager that raised them.
 */
using Engine;
using Widgets;

namespace Client;

/// <summary>A pager: first, previous, next and last buttons and a "page/count" text.</summary>
public class UIPagePart : Component
{
    public static UIPagePart? current;

    public UIButton? btnFirst, btnPrev, btnNext, btnLast;
    public UILabel? textLabel;
    public List<EventDelegate> onChange = new();
    int _currentIndex, _pageCount = 1;

    public int currentIndex
    {
        get => _currentIndex;
        set { if (value == _currentIndex) return; _currentIndex = value; UpdateState(); Notify(); }
    }

    public int pageCount => _pageCount;

    public string? text { get => textLabel?.text; set { if (textLabel != null) textLabel.text = value ?? ""; } }

    public bool visibleAll
    {
        set { btnFirst?.GameObject.SetActive(value); btnLast?.GameObject.SetActive(value); }
    }

    protected override void Awake()
    {
        foreach (var b in new[] { btnFirst, btnPrev, btnNext, btnLast })
        {
            if (b == null) continue;
            var button = b;
            EventDelegate.Add(b.onClick, () => OnClickButton(button));
            UIEventListener.SetSoundUrl(b.GameObject, UIEventListener.DefaultSoundUrl);
        }
        // Starts at page 1 of 1 and overwrites an index or count set before Awake, so a caller's
        // InitPage has to come later.
        InitPage(0, 1);
    }

    protected override void OnDestroy() => onChange.Clear();

    public void InitPage(int curPageIndex, int pageCount)
    {
        _currentIndex = curPageIndex;
        // An empty list counts as one page, so the text reads 1/1 and not 1/0.
        _pageCount = pageCount == 0 ? 1 : pageCount;
        UpdateState();
        Notify();
    }

    void OnClickButton(UIButton b)
    {
        // The steps do no range check of their own; UpdateState pulls an index past either end
        // back.
        if (b == btnFirst) _currentIndex = 0;
        else if (b == btnLast) _currentIndex = _pageCount - 1;
        else if (b == btnPrev) _currentIndex--;
        else if (b == btnNext) _currentIndex++;
        UpdateState();
        Notify();
    }

    void UpdateState()
    {
        // Math.Clamp throws when its upper bound lies below the lower one, hence the test for a
        // count under 1. InitPage(7, 5) ends at index 4 with the text 5/5, and next and last
        // disabled.
        _currentIndex = _pageCount < 1 ? 0 : Math.Clamp(_currentIndex, 0, _pageCount - 1);
        bool back = _currentIndex > 0, forward = _currentIndex < _pageCount - 1;
        if (btnFirst != null) btnFirst.isEnabled = back;
        if (btnPrev != null) btnPrev.isEnabled = back;
        if (btnNext != null) btnNext.isEnabled = forward;
        if (btnLast != null) btnLast.isEnabled = forward;
        text = (_currentIndex + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + _pageCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    void Notify()
    {
        // The pagers share current, so a page change made inside a handler updates the display but
        // raises no second round of onChange. An inactive or disabled pager raises none either.
        if (current != null || !IsActiveAndEnabled || !onChange.Any(d => d.callback != null)) return;
        current = this;
        // If a handler threw and current stayed set, the test above would silence the pagers from
        // then on.
        try { EventDelegate.Execute(onChange); }
        finally { current = null; }
    }
}
