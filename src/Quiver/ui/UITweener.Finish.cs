using Quiver.Platform;

namespace Quiver;

public abstract partial class UITweener
{
    /// <summary><see cref="onFinished"/> holds exactly <paramref name="del"/> afterwards.</summary>
    public void SetOnFinished(Action del) => EventDelegate.Set(onFinished, del);

    public void SetOnFinished(EventDelegate del)
    {
        onFinished.Clear();
        onFinished.Add(del);
    }

    public void AddOnFinished(Action del) => EventDelegate.Add(onFinished, del);

    public void AddOnFinished(EventDelegate del)
    {
        if (!onFinished.Contains(del)) onFinished.Add(del);
    }


    /// <summary>Empties the list, and stops the callbacks of a finish that is running.</summary>
    public void ClearOnFinished()
    {
        onFinished.Clear();
        mTemp?.Clear();
    }

    /// <summary>Destroys <paramref name="obj"/> at the end of the frame of the finish; with none, the tween's own object.</summary>
    public void DestroyOnFinished(GameObject? obj)
    {
        var target = Exists(obj) ? obj! : gameObject;
        AddOnFinished(new EventDelegate(() => Destroy(target)));
    }

    private void RunFinish()
    {
        var before = current;
        current = this;
        try
        {
            if (onFinished is not null)
            {
                var temp = mTemp = onFinished;
                // the list a previous finish emptied takes the callbacks added during this one: no list is made per finish
                onFinished = mSpare ?? new List<EventDelegate>();
                mSpare = null;
                // by position: a callback that clears the running list ends the run
                for (int i = 0; i < temp.Count; i++) temp[i].Execute();
                for (int i = 0; i < temp.Count; i++)
                {
                    var d = temp[i];
                    if (!d.oneShot && !onFinished.Contains(d)) onFinished.Add(d);
                }
                mTemp = null;
                if (temp != onFinished)
                {
                    temp.Clear();
                    mSpare = temp;
                }
            }
            if (eventReceiver is not null && Exists(eventReceiver) && !string.IsNullOrEmpty(callWhenFinished))
                TweenFinishMessage.Send(eventReceiver, callWhenFinished, this);
        }
        finally
        {
            current = before;
        }
    }
}
