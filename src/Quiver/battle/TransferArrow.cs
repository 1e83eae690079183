using Quiver.Platform;

namespace Quiver;

/// <summary>An arrow that fills the conversion of the first zombie it touches, then goes back to the pool.</summary>
[TemplateComponent]
public class TransferArrow : ArrowDemo
{
    protected override void OnCollisionEnter(Collision collision)
    {
        if (lauchedTime <= 0f) return;
        if (collision.gameObject.layer != LayerMask.NameToLayer(UnitLayer)) return;
        collision.gameObject.GetComponent<EnemyBase>()?.BeInvert(this);
        ArcherObjPool.instance?.PoolArrow(this);
    }
}
