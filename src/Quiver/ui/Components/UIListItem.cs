using Quiver.Platform;

namespace Quiver;

/// <summary>Four numbers a screen keeps on a button or a flying item.</summary>
[TemplateComponent]
public class UIListItem : Component
{
    [SerializeField] protected int mIndex;
    [SerializeField] protected int mId;
    [SerializeField] protected int mQuality;
    [SerializeField] protected int mValue;

    public int Index { get => mIndex; set => mIndex = value; }
    public int Id { get => mId; set => mId = value; }
    public int Quality { get => mQuality; set => mQuality = value; }
    public int Value { get => mValue; set => mValue = value; }

    /// <summary>The object's tag, added when it has none; null for no object.</summary>
    public static UIListItem? GetListItem(GameObject? go)
    {
        if (go is null || !Exists(go)) return null;
        return go.GetComponent<UIListItem>() ?? go.AddComponent<UIListItem>();
    }
}

/// <summary>A list item that shows, hides and folds a group of objects.</summary>
[TemplateComponent]
public sealed class UIListGroup : UIListItem
{
    [SerializeField] private List<GameObject> mChildList = new();
    [SerializeField] private bool mExtend = true;

    public IReadOnlyList<GameObject> childs => mChildList;
    public bool extend => mExtend;

    public void AddChild(GameObject obj) => mChildList.Add(obj);

    public void ShowChilds(bool show)
    {
        foreach (var o in mChildList) UIHelper.SetActive(o, show);
    }

    /// <summary>Unfolds (activating and playing forward) or folds (playing back, objects stay active) every listed object.</summary>
    public void ExtendForServerList(bool extend)
    {
        mExtend = extend;
        foreach (var o in mChildList)
        {
            if (extend) UIHelper.SetActive(o, true);
            UITweener.PlayAllTweener(o, extend, true, false);
        }
    }
}
