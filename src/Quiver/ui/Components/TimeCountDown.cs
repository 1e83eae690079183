using Quiver.Platform;

namespace Quiver;

/// <summary>A whole-second countdown on real time that removes its object one step after it ran out.</summary>
[TemplateComponent]
public sealed class TimeCountDown : Component
{
    public int starTime = -1;
    public int countTime;

    public void SetSecStarTime(int _starTime) => starTime = _starTime + (int)MathF.Floor(GameTime.realTime);

    protected override void FixedUpdate()
    {
        if (starTime == -1) return;
        if (countTime < 0) Destroy(gameObject);
        countTime = starTime - (int)MathF.Floor(GameTime.realTime);
    }

    public int GetCountTime() => countTime;
    public string GetCountTimeStr() => GameTime.SecondToString2(countTime);
    public void Destory() => Destroy(gameObject);
}
