using Velmora.Engine.Core;
using Velmora.Engine.Physics;
using Velmora.view.cameras;
using static Velmora.frame.StepGuard;

namespace Velmora.level;

/// <summary>
/// The trigger handler of the active bus: turns the volumes the bus drives into (by their tag, exact case) into
/// hazard hits, the finish sequence, cut-scenes and plain animations, and runs the fade, sound and timing of the
/// fail and complete sequences before the run controller shows its screens. Every bus of the gameplay scene
/// carries one on its root object (the object of its physics body, which receives the bus's trigger entries);
/// only the active bus wakes, so its handler is the one published in <see cref="instance"/>.
/// </summary>
public class PlayerCollision : Component
{
    public GameObject? fadepanel;
    public GameObject? failsound;
    public GameObject? compsound;
    public GameObject? Controls;
    public GameObject? fadeImage;
    public GameObject? Bus_Body_Trigger;
    public static PlayerCollision? instance;
    /// <summary>Hazard hits are counted while this is set.</summary>
    public static bool startcollide = true;

    /// <summary>Puts the class-wide values above back as a fresh start of the program has them (the tests and the
    /// bench start the game again in one process).</summary>
    internal static void ResetClassWide() { instance = null; startcollide = true; }

    /// <summary>Seconds a counted hit sounds before its scheduled check.</summary>
    public const float HitSoundTime = 1.149f;
    /// <summary>Grace time after a counted hit during which hazards are ignored.</summary>
    public const float GraceTime = 5f;
    /// <summary>Seconds between the start of an end sequence and its screen.</summary>
    public const float EndSequenceTime = 3f;
    /// <summary>How long a cut-scene holds the bus.</summary>
    public const float CutSceneTime = 3f;

    static LevelManager Level => LevelManager.instance!;
    static Rigidbody PlayerBody => Level.player!.GetComponent<Rigidbody>()!;

    protected override void Awake() => instance = this;

    protected override void Start() => startcollide = true;

    protected override void OnTriggerEnter(Collider other)
    {
        // A missing piece of the scene ends this entry; the drive goes on.
        Guarded(() =>
        {
            var volume = other.GameObject;
            string tag = volume.Tag;
            if (tag == "GameOver" && startcollide) HazardHit();
            if (tag == "finishline") Finish();
            if (tag == "Anim") CutScene(volume);
            if (tag == "Animate")
            {
                volume.SetActive(false);
                volume.Parent!.GetComponent<Animator>()!.Enabled = true;
            }
        });
    }

    void HazardHit()
    {
        Log.Info("GameOver");
        Level.checkRespawnCount();
        Level.hitSound!.SetActive(true);
        Invoke(nameof(failMenu), HitSoundTime);
        startcollide = false;
        Invoke(nameof(DelayCollide), GraceTime);
    }

    /// <summary>Ends the hit sound; at the third hit also starts the fail sequence.</summary>
    public void failMenu()
    {
        var level = Level;
        level.hitSound!.SetActive(false);
        if (level.collisionCount != 3) return;
        fadepanel!.SetActive(true);
        Controls!.SetActive(false);
        PlayerBody.IsKinematic = true;
        failsound!.SetActive(true);
        GameManager.instance!.ReverseAudio!.SetActive(false);
        level.collisionCount = 0;
        Invoke(nameof(LvlFail), EndSequenceTime);
    }

    public void LvlFail()
    {
        fadepanel!.SetActive(false);
        GameManager.instance!.CallFail();
    }

    /// <summary>Arms hazard counting again.</summary>
    public void DelayCollide() => startcollide = true;

    void Finish()
    {
        Log.Info("Finsish");
        PlayerBody.IsKinematic = true;
        compsound!.SetActive(true);
        Controls!.SetActive(false);
        Invoke(nameof(completeMenu), 0f);
    }

    public void completeMenu()
    {
        fadepanel!.SetActive(true);
        Invoke(nameof(LvlCom), EndSequenceTime);
    }

    public void LvlCom()
    {
        GameManager.instance!.callComplete();
        compsound!.SetActive(false);
    }

    void CutScene(GameObject volume)
    {
        volume.SetActive(false);
        var cameras = CameraChange.instance!;
        cameras.FrameCutScene(volume);
        cameras.AnimCam!.SetActive(true);
        GameManager.instance!.VehicleCamera!.SetActive(false);
        fadeImage!.SetActive(true);
        volume.Parent!.GetComponent<Animator>()!.Enabled = true;
        PlayerBody.IsKinematic = true;
        Invoke(nameof(StartPlay), CutSceneTime);
    }

    public void StartPlay()
    {
        PlayerBody.IsKinematic = false;
        fadeImage!.SetActive(false);
        CameraChange.instance!.AnimCam!.SetActive(false);
        GameManager.instance!.VehicleCamera!.SetActive(true);
    }
}
