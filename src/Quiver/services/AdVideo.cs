namespace Quiver;

/// <summary>
/// One full-screen video of the local ad stand-in: a countdown, then "Finish" (the award, for a reward
/// video) or at any time "Skip" (no award). A view shows it and forwards the viewer's choice.
/// </summary>
public sealed class LocalAdVideo
{
    private readonly Action<LocalAdVideo, bool> mOnClose;
    private readonly Action<LocalAdVideo> mOnClick;

    internal LocalAdVideo(string sceneId, bool rewarded, float seconds, Action<LocalAdVideo, bool> onClose, Action<LocalAdVideo> onClick)
    {
        this.sceneId = sceneId;
        this.rewarded = rewarded;
        duration = secondsLeft = Math.Max(0f, seconds);
        mOnClose = onClose;
        mOnClick = onClick;
    }

    public string sceneId { get; }
    public bool rewarded { get; }
    public float duration { get; }
    public float secondsLeft { get; private set; }
    public bool isClosed { get; private set; }

    /// <summary>"Finish" is offered once the countdown has run out.</summary>
    public bool canFinish => secondsLeft <= 0f;

    internal void Advance(float seconds)
    {
        if (!isClosed) secondsLeft = Math.Max(0f, secondsLeft - seconds);
    }

    /// <summary>Closes the video, with the award when it is a reward video; ignored before the countdown ends.</summary>
    public void Finish()
    {
        if (!canFinish) return;
        Close(rewarded);
    }

    /// <summary>Closes the video without the award.</summary>
    public void Skip() => Close(false);

    /// <summary>The viewer clicked the advertisement.</summary>
    public void Click()
    {
        if (!isClosed) mOnClick(this);
    }

    internal void EndCountdown() => secondsLeft = 0f;

    private void Close(bool award)
    {
        if (isClosed) return;
        isClosed = true;
        mOnClose(this, award);
    }
}

/// <summary>Shows the local stand-in's video over the game, blocking the game's input while it is open.</summary>
public interface IAdVideoView
{
    void Open(LocalAdVideo video);

    /// <summary>Once a frame while the video is open, after its countdown moved on.</summary>
    void Update(LocalAdVideo video);

    void Close(LocalAdVideo video);
}

/// <summary>The view without a screen: it answers for the viewer, by time or not at all (scripted runs).</summary>
public sealed class HeadlessAdVideoView : IAdVideoView
{
    public enum Answer
    {
        /// <summary>"Finish" as soon as the countdown allows it.</summary>
        Finish,
        /// <summary>"Skip" on the first frame.</summary>
        Skip,
        /// <summary>Nothing: the test presses the buttons.</summary>
        Wait,
    }

    public Answer answer { get; set; }

    public HeadlessAdVideoView(Answer answer = Answer.Finish) => this.answer = answer;

    /// <summary>The open video, if any.</summary>
    public LocalAdVideo? current { get; private set; }

    public void Open(LocalAdVideo video) => current = video;

    public void Update(LocalAdVideo video)
    {
        if (answer == Answer.Finish) video.Finish();
        else if (answer == Answer.Skip) video.Skip();
    }

    public void Close(LocalAdVideo video)
    {
        if (current == video) current = null;
    }
}
