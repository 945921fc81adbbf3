using Velmora.Engine.Core;
using Velmora.Engine.Render;
using Velmora.Engine.UI;

namespace Velmora.view;

/// <summary>
/// A soft glow over the driving view: each frame of the camera is brought down to a quarter of the screen with a
/// bright pass, blurred down to an eighth and back, and added over the full image. Two sliders change the glow
/// (<see cref="Blum"/>) and the blur (<see cref="Blor"/>) while the game runs.
/// </summary>
public class MobileBloom : Component, IPostEffect
{
    /// <summary>Strength of the added glow.</summary>
    public float BloomAmount = 1.0f;
    /// <summary>Blur strength; half of it goes to the shader.</summary>
    public float BlurAmount = 2.0f;
    public float FadeAmount = 0.2f;

    /// <summary>Working-buffer size: the screen's quarter, taken when the class is first used and kept.</summary>
    public static int scrWidth;
    public static int scrHeight;
    public static int blAmountString;
    public static int blurAmountString;
    public static int fadeAmountString;
    public static int bloomTexString;
    static bool classReady;
    static readonly Material plainCopy = new("copy") { Shader = ShaderKind.PostEffect };

    /// <summary>The effect material, with passes 0 (bright pass), 1 (blur) and 2 (combine).</summary>
    public Material? material;

    /// <summary>Takes the class-wide sizes and property ids, once per run, from the screen size of that moment.</summary>
    public static void UseClass(int screenWidth, int screenHeight)
    {
        if (classReady) return;
        scrWidth = screenWidth / 4;
        scrHeight = screenHeight / 4;
        blAmountString = ShaderProperty.PropertyToId("_BloomAmount");
        blurAmountString = ShaderProperty.PropertyToId("_BlurAmount");
        fadeAmountString = ShaderProperty.PropertyToId("_FadeAmount");
        bloomTexString = ShaderProperty.PropertyToId("_BloomTex");
        classReady = true;
    }

    /// <summary>Puts the class-wide values above back as a fresh start of the program has them (the tests and the
    /// bench start the game again in one process).</summary>
    internal static void ResetClassWide()
    {
        scrWidth = scrHeight = 0;
        blAmountString = blurAmountString = fadeAmountString = bloomTexString = 0;
        classReady = false;
    }

    protected override void Awake()
    {
        var size = Engine.Input.ScreenSize;
        UseClass((int)size.X, (int)size.Y);
    }

    /// <summary>Bound to the blur slider.</summary>
    public void Blor(Slider slider) => BlurAmount = slider.Value;

    /// <summary>Bound to the glow slider.</summary>
    public void Blum(Slider slider) => BloomAmount = slider.Value;

    public void OnRenderImage(RenderImage source, RenderImage destination, IPostGraphics g)
    {
        UseClass(g.ScreenWidth, g.ScreenHeight);
        if (material == null) { g.Blit(source, destination, plainCopy, 0); return; }
        material.SetFloat(blurAmountString, BlurAmount * 0.5f);
        material.SetFloat(fadeAmountString, FadeAmount);
        var a = g.GetTemporary(scrWidth, scrHeight, 0, source.Format);
        g.Blit(source, a, material, 0);
        var b = g.GetTemporary(scrWidth / 2, scrHeight / 2, 0, source.Format);
        g.Blit(a, b, material, 1);
        g.ReleaseTemporary(a);
        var c = g.GetTemporary(scrWidth, scrHeight, 0, source.Format);
        g.Blit(b, c, material, 1);
        g.ReleaseTemporary(b);
        material.SetFloat(blAmountString, BloomAmount);
        material.SetTexture(bloomTexString, c);
        g.Blit(source, destination, material, 2);
        g.ReleaseTemporary(c);
    }
}
