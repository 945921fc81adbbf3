using Velmora.Engine.Core;
using Velmora.Engine.Render;
using static Velmora.frame.StepGuard;

namespace Velmora.view.actors;

/// <summary>Sets the scene's sky, ambient light and sun colour (evening or plain daylight) when its object wakes,
/// and starts the rain on a rainy scene.</summary>
public class ChangeSkybox : Component
{
    public Material? skybox1;
    public GameObject? rain;
    public bool raining;
    public bool evening;
    /// <summary>The scene's directional light.</summary>
    public GameObject? directionLight;
    public static ChangeSkybox? instance;

    /// <summary>Puts the class-wide values above back as a fresh start of the program has them (the tests and the
    /// bench start the game again in one process).</summary>
    internal static void ResetClassWide() => instance = null;

    static readonly Color EveningAmbient = Color.FromBytes(253, 233, 228, 0);
    /// <summary>A low evening sun: the way its light travels (the evening sky draws its disc opposite), about
    /// 20° above the horizon, so that the houses throw long shadows down the street.</summary>
    public static readonly System.Numerics.Vector3 EveningSunTravel = System.Numerics.Vector3.Normalize(new System.Numerics.Vector3(-0.55f, -0.32f, -0.8f));
    static readonly Color EveningSun = Color.FromBytes(116, 116, 112, 255);
    static readonly Color Plain = Color.FromBytes(255, 255, 255, 255);

    protected override void Awake()
    {
        Guarded(() =>
        {
            instance = this;
            GameObject.Scene.RenderSettings.Skybox = skybox1;
            GameObject.Scene.RenderSettings.AmbientLight = evening ? EveningAmbient : Plain;
            directionLight!.GetComponent<Light>()!.Color = evening ? EveningSun : Plain;
            if (evening) directionLight.Transform.Rotation = MathUtil.LookRotation(EveningSunTravel, System.Numerics.Vector3.UnitY);
            if (raining) rain!.SetActive(true);
        });
    }
}
