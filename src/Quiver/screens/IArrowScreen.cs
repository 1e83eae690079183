using Quiver.Platform;

namespace Quiver;

/// <summary>What the other screens ask of the arrow screen once it exists.</summary>
public interface IArrowScreen
{
    UILabel? labelCoin { get; }
    bool isShown { get; }
    void BackFromOther();
}
