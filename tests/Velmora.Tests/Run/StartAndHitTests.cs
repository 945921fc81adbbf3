/*
 * Plays the start of a level and the hazard hits that follow it through a RunFixture, which moves
 * game time on and enters volumes by tag. A hit only counts while the static flag
 * PlayerCollision.startcollide is set; counting one clears it, and a delayed call sets it again.
 * So the tests first advance half a second to get past the start sequence, then space their hits
 * by the grace time. Times are checked just before and just after the moment something is due.
 */
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.level;

namespace Velmora.Tests.Run;

/// <summary>
/// The flag and other state are static, so the shared collection keeps these tests from running in
/// parallel with the others in it.
/// </summary>
[Collection(GameState.Name)]
public class StartAndHitTests
{
    /// <summary>
    /// The bus is held kinematic until the start sequence releases it, between 0.08 and 0.12
    /// seconds after the first frame. The left steering button is still on at 0.08 even for levels
    /// 1 and 2, which lose it at the release.
    /// </summary>
    [Theory]
    [InlineData(1, false, true)]
    [InlineData(2, false, false)]
    [InlineData(3, true, false)]
    [InlineData(50, true, false)]
    public void Start_sequence_sets_steering_and_hint_by_level(int level, bool steering, bool hint)
    {
        var f = new RunFixture(level);
        f.Frames(1);
        Assert.Equal(level.ToString(), f.Gm.Lvl_num!.Value);
        Assert.True(f.BusBody.IsKinematic);
        Assert.Equal(0f, f.Bus.GetComponent<FakeVehicle>()!.IdleEngineVolume);

        f.Advance(0.08);
        Assert.True(f.Gm.LeftBtn!.ActiveSelf);
        Assert.True(f.BusBody.IsKinematic);
        f.Advance(0.04);
        Assert.Equal(steering, f.Gm.LeftBtn!.ActiveSelf);
        Assert.Equal(steering, f.Gm.RightBtn!.ActiveSelf);
        Assert.Equal(steering, f.Gm.SterrWheel!.ActiveSelf);
        Assert.Equal(hint, f.Gm.GasBtn!.GetChild(1).GetComponent<Image>()!.Enabled);
        Assert.False(f.BusBody.IsKinematic);
        var vehicle = f.Bus.GetComponent<FakeVehicle>()!;
        Assert.Equal((0.056f, 0.019f), (vehicle.IdleEngineVolume, vehicle.MaxEngineVolume));
        Assert.Equal("startrace", f.Gm.GasBtn.GetComponent<Animator>()!.CurrentState);
        Assert.True(f.Gm.loadingPanel!.ActiveSelf);

        f.Advance(0.1);
        Assert.False(f.Gm.loadingPanel.ActiveSelf);
    }

    [Fact]
    public void First_hit_counts_sounds_for_its_time_and_disarms()
    {
        var f = new RunFixture();
        f.Advance(0.5);
        f.Enter("GameOver");
        Assert.True(f.Engine.Log.Contains("GameOver"));
        Assert.Equal(1, f.Level.collisionCount);
        Assert.Equal("1", f.Hud.HitsLabel.Value);
        Assert.True(f.Level.hitSound!.ActiveSelf);
        Assert.False(PlayerCollision.startcollide);
        // Brackets the length of the sound: still on at 1.1 seconds, off by 1.2.
        f.Advance(1.1);
        Assert.True(f.Level.hitSound.ActiveSelf);
        f.Advance(0.1);
        Assert.False(f.Level.hitSound.ActiveSelf);
    }

    [Theory]
    [InlineData(4.9, 1)]
    [InlineData(5.1, 2)]
    public void A_hazard_within_the_grace_time_is_ignored(double after, int expected)
    {
        var f = new RunFixture();
        f.Advance(0.5);
        f.Enter("GameOver");
        f.Advance(after);
        // The sound object is switched off by hand, so that finding it on afterwards can only be
        // the work of the second entry.
        f.Level.hitSound!.SetActive(false);
        f.Enter("GameOver");
        Assert.Equal(expected, f.Level.collisionCount);
        Assert.Equal(expected.ToString(), f.Hud.HitsLabel.Value);
        Assert.Equal(expected == 2, f.Level.hitSound.ActiveSelf);
    }

    [Fact]
    public void Second_hit_sets_the_time_scale_back_to_one()
    {
        var f = new RunFixture();
        f.Advance(0.5);
        f.Enter("GameOver");
        f.Advance(5.1);
        // Set after the wait, just before the hit, so the value of 1 checked below has to come
        // from the second hit.
        f.TimeScale = 0.5f;
        f.Enter("GameOver");
        Assert.Equal(1f, f.TimeScale);
    }

    [Fact]
    public void Third_hit_starts_the_fail_sequence_and_the_fail_screen_follows()
    {
        var f = new RunFixture();
        f.Advance(0.5);
        // Turns the reverse sound on, so that the check after the third hit shows the fail
        // sequence silencing it. The two hits before leave it playing.
        f.Gm.reverseAudioDown();
        for (int n = 0; n < 2; n++) { f.Enter("GameOver"); f.Advance(5.1); }
        Assert.True(f.Gm.ReverseAudio!.ActiveSelf);

        f.Enter("GameOver");
        Assert.Equal("3", f.Hud.HitsLabel.Value);
        // The counter is already back at zero while the label still reads 3, so the label can't be
        // checked against the counter here.
        Assert.Equal(0, f.Level.collisionCount);
        Assert.True(f.Hud.FadePanel.ActiveSelf);
        Assert.False(f.Hud.ControlsRoot.ActiveSelf);
        Assert.True(f.BusBody.IsKinematic);
        Assert.True(f.Handler.failsound!.ActiveSelf);
        Assert.False(f.Gm.ReverseAudio.ActiveSelf);
        Assert.True(f.Level.hitSound!.ActiveSelf);

        // The fail screen is due between 2.9 and 3.05 seconds after the third hit.
        f.Advance(2.9);
        Assert.False(f.Gm.levelFailMenu!.ActiveSelf);
        Assert.False(f.Level.hitSound.ActiveSelf);
        f.Advance(0.15);
        Assert.True(f.Gm.levelFailMenu.ActiveSelf);
        Assert.False(f.Hud.FadePanel.ActiveSelf);
        Assert.False(f.Bus.ActiveSelf);
        Assert.False(f.Gm.SeatBeltOn!.ActiveSelf);
        Assert.False(f.Gm.VehicleCamera!.ActiveSelf);
        Assert.Equal("3", f.Hud.HitsLabel.Value);
    }

    /// <summary>
    /// Re-arming runs from the brake release and not from the hit. With the release at 0 and the
    /// hit at 2 seconds, the flag is still clear at 4.9 and set at 5.1, though only 3.1 seconds
    /// have passed since the hit.
    /// </summary>
    [Fact]
    public void Brake_release_two_seconds_before_a_hit_rearms_three_seconds_after_it()
    {
        var f = new RunFixture();
        f.Advance(0.5);
        f.Gm.reverseSoundOff();
        f.Advance(2);
        f.Enter("GameOver");
        f.Advance(2.9);
        Assert.False(PlayerCollision.startcollide);
        f.Advance(0.2);
        Assert.True(PlayerCollision.startcollide);
        Assert.True(f.Handler.Bus_Body_Trigger!.GetComponent<Velmora.Engine.Physics.BoxCollider>()!.Enabled);
        Assert.Equal("stoprace", f.Gm.GasBtn!.GetComponent<Animator>()!.CurrentState);
    }

    [Theory]
    [InlineData("gameover")]
    [InlineData("GAMEOVER")]
    [InlineData("Gameover")]
    [InlineData("FinishLine")]
    [InlineData("anim")]
    public void Tags_differing_in_case_do_nothing(string tag)
    {
        var f = new RunFixture();
        f.Advance(0.5);
        // The returned volume must still be active, which shows that entering it did not use it
        // up.
        var volume = f.Enter(tag);
        Assert.Equal(0, f.Level.collisionCount);
        Assert.True(f.Hud.ControlsRoot.ActiveSelf);
        Assert.True(volume.ActiveSelf);
        Assert.False(f.BusBody.IsKinematic);
    }
}
