/*
 * Awake subscribes one handler to all listed toggles; on a notification it finds which toggle is
 * on, stores its index and reports a change through onToggleChange. Setting CurrentToggleIndex
 * only switches the toggle, leaving the stored index to that handler.
 */
using Quiver.Platform;

namespace Quiver;

/// <summary>A radio group over toggles that reports the index of the one switched on.</summary>
[TemplateComponent]
public sealed class UIToggleHelper : Component
{
    public List<UIToggle> toggleList = new();
    [NotInTemplate] public Action<int, GameObject?>? onToggleChange;
    [SerializeField] private int currentToggleIndex = -1;

    public IReadOnlyList<UIToggle> ToggleList => toggleList;

    protected override void Awake()
    {
        foreach (var t in toggleList)
            if (t is not null) UIHelper.AddToggleChanged(t, OnToggleChange);
    }

    private void OnToggleChange()
    {
        // The first toggle found on wins; -1 stands for none, and the callback then gets a null
        // object.
        int index = -1;
        for (int i = 0; i < toggleList.Count; i++)
        {
            if (!UIHelper.IsToggleOn(toggleList[i])) continue;
            index = i;
            break;
        }
        // Several toggles may notify for one switch; listeners hear only of a changed index.
        if (index == currentToggleIndex) return;
        currentToggleIndex = index;
        onToggleChange?.Invoke(index, CurrentToggleGo);
    }

    /// <summary>Switching a toggle on goes through the toolkit; the index follows its notification.</summary>
    public int CurrentToggleIndex
    {
        get => currentToggleIndex;
        set
        {
            // An index outside the list is ignored, so -1 cannot be used to clear the selection.
            if (value < 0 || value >= toggleList.Count) return;
            UIHelper.SwitchToggleOn(toggleList[value]);
        }
    }

    public GameObject? CurrentToggleGo =>
        currentToggleIndex >= 0 && currentToggleIndex < toggleList.Count ? toggleList[currentToggleIndex]?.gameObject : null;
}
