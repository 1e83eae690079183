namespace Quiver.Platform;

/// <summary>A number of particles emitted when the system's cycle passes <see cref="time"/>.</summary>
public struct ParticleBurst
{
    public ParticleBurst(float time, int count)
    {
        this.time = time;
        this.count = count;
    }

    /// <summary>Seconds into the cycle.</summary>
    public float time;
    public int count;
}

/// <summary>Where live particles are kept: moving with the object (Local) or left behind where they were emitted (World).</summary>
public enum ParticleSystemSimulationSpace { Local, World }

/// <summary>Emission volume. Cone: a disc of <c>shapeRadius</c> firing within <c>shapeAngle</c> of the forward axis; Sphere: a ball of <c>shapeRadius</c> firing outwards.</summary>
public enum ParticleSystemShapeType { Cone, Sphere }

public enum ParticleSystemStopBehavior { StopEmitting, StopEmittingAndClear }
