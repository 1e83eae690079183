using Quiver.Platform;

namespace Quiver;

/// <summary>The point towards which widgets that name it are drawn foreshortened.</summary>
[TemplateComponent]
public sealed class UIPerspectiveCenter : Component, IUIPerspectiveCenter
{
    public float cameraDistance = 5f;

    private Transform? mTrans;

    public Transform tt => mTrans ??= transform;

    float IUIPerspectiveCenter.cameraDistance => cameraDistance;
    Transform IUIPerspectiveCenter.transform => tt;
}
