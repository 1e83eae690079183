using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>The dinosaur charge: runs straight ahead from the camera, hitting and pushing what is in range at each check.</summary>
[TemplateComponent]
public class DinosaurTool : RangeCheckTool
{
    [NotInTemplate] public Vector3 direction;

    public override void Go(Vector3 targetPosition)
    {
        if (!PlaceAhead(out var f)) return;
        direction = f;
        ResourceLibrary.PlaySfxById(Sound.SFX_LaunchDinosaurTool);
    }

    /// <summary>Pushes the ragdolls and hits the zombies in range of where it runs (a zombie on its way into a black hole takes no hit).</summary>
    public override void CheckEnemy()
    {
        var p = GetPosition();
        StrikeInRange(p, p);
    }

    protected override void Move(float dt) => GetTransform().position += direction * speed * dt;

    /// <summary>Animation event of the stomping clip.</summary>
    public void OnShake(float value) => ToolPlacement.ShakeCamera(0.5f, new Vector3(0f, value, 0f), 0.01f);
}
