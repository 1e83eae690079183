namespace Quiver.Platform;

/// <summary>
/// Puts a scene's ambient light, fog and sky into <see cref="RenderSettings"/> when enabled, so a scene
/// template can carry them. The sky material is made from <see cref="skyColor"/>, <see cref="horizonColor"/>
/// and <see cref="groundColor"/> when <see cref="sky"/> is set.
/// </summary>
[TemplateComponent]
public sealed class SceneRenderSettings : Component
{
    public Color ambientLight { get; set; } = new(0.5f, 0.5f, 0.5f);
    public bool fog { get; set; }
    public Color fogColor { get; set; } = new(0.5f, 0.5f, 0.5f);
    public FogMode fogMode { get; set; } = FogMode.Linear;
    public float fogDensity { get; set; } = 0.01f;
    public float fogStart { get; set; } = 20f;
    public float fogEnd { get; set; } = 40f;
    public bool sky { get; set; }
    public Color skyColor { get; set; } = new(0.35f, 0.55f, 0.85f);
    public Color horizonColor { get; set; } = new(0.85f, 0.88f, 0.92f);
    public Color groundColor { get; set; } = new(0.35f, 0.33f, 0.3f);

    protected internal override void OnEnable()
    {
        RenderSettings.ambientLight = ambientLight;
        RenderSettings.fog = fog;
        RenderSettings.fogColor = fogColor;
        RenderSettings.fogMode = fogMode;
        RenderSettings.fogDensity = fogDensity;
        RenderSettings.fogStartDistance = fogStart;
        RenderSettings.fogEndDistance = fogEnd;
        if (!sky)
        {
            RenderSettings.skybox = null;
            return;
        }
        var m = new Material { name = "Sky", color = skyColor };
        m.SetColor("_HorizonColor", horizonColor);
        m.SetColor("_GroundColor", groundColor);
        RenderSettings.skybox = m;
    }
}
