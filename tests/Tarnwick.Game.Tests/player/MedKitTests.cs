/*
 * Checks using, interrupting, counting and refilling medkits in frames of 1/16 s. The constructor
 * creates the shared surroundings once per test: a player at 40 hp, a use bar, a counter, a button
 * and the reward offer. Build then starts a medkit wired to them, and With replaces it by one with
 * other settings. Tests press StartUsingMedKit, feed the controls, advance with Frames and read
 * health, bar, time left and counter text.
 */
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

public sealed class MedKitTests : IDisposable
{
    private const double Dt = 0.0625; // exact in binary: 48 frames are exactly 3 s
    private readonly TestWorld world = new();
    private readonly ControlsKit kit;
    private readonly RecordingCreature player;
    private readonly UIRect barFilled;
    private readonly Text counter;
    private readonly Image button;
    private readonly RewardForMedKit offer;
    private MedKitUsing medkit = null!;

    public MedKitTests()
    {
        // The medkit is given this same instance, so input fed here is what it sees.
        kit = world.Runtime.GetSystem<ControlsKit>();
        var body = world.CreateInactive("player");
        var heals = body.AddComponent<Heals>();
        heals.hp = 40f;
        player = body.AddComponent<RecordingCreature>();
        body.SetActive(true);

        var bar = world.CreateInactive("useBar");
        var full = world.Create("full", bar).AddComponent<UIRect>();
        // Both rects start 100 wide, which lets BarValue read the filled width as a fraction of
        // the whole.
        full.sizeDelta = new(100, 10);
        barFilled = world.Create("filled", bar).AddComponent<UIRect>();
        barFilled.sizeDelta = new(100, 10);
        var b = bar.AddComponent<Bar>();
        b.rtFull = full;
        b.rtFilled = barFilled;

        counter = world.Create("medkitCounter").AddComponent<Text>();
        button = world.Create("medkitButton").AddComponent<Image>();
        offer = world.CreateInactive("medkitOffer").AddComponent<RewardForMedKit>();

        Build(b);
    }

    private void Build(Bar bar, float useTime = 3f, int count = 2)
    {
        var o = world.CreateInactive("medkits");
        medkit = o.AddComponent<MedKitUsing>();
        medkit.playerInput = kit;
        medkit.bar = bar;
        medkit.counter = o.AddComponent<TextCounter>();
        medkit.counter.text = counter;
        medkit.btnImg = button;
        medkit.useTime = useTime;
        medkit.count = count;
        medkit.creature = player;
        medkit.reward = offer;
        // The offer outlives a medkit replaced by With, so it must be pointed at the newest one or
        // its reward would go to the old one.
        offer.medKitUsing = medkit;
        // Activated only after the settings are in place, and stepped once so that the counter
        // text and button tint are already written when a test begins.
        o.SetActive(true);
        world.Step(Dt);
    }

    private MedKitTests With(float useTime = 3f, int count = 2)
    {
        var bar = medkit.bar!;
        // The old medkit is switched off first, so that two active ones do not share the controls,
        // bar and counter.
        medkit.Object.SetActive(false);
        Build(bar, useTime, count);
        return this;
    }

    public void Dispose() => world.Dispose();

    private float Hp => player.Heals!.hp;
    private float BarValue => barFilled.Width / 100f;
    private bool BarShown => medkit.bar!.Object.ActiveSelf;

    private void Frames(int n) => world.Run(n, Dt);

    [Fact]
    public void StandingStillHealsToFullInTheFirstFrameAfterTheUseTime()
    {
        Assert.Equal("2/3", counter.text);
        medkit.StartUsingMedKit();
        Assert.True(BarShown);

        // 47 frames are 2.9375 s, one frame short of 3 s: the bar has drained to 1/48 and no
        // health has been given yet, since healing comes all at once at the end.
        Frames(47);
        Assert.True(medkit.IsNowUsing);
        Assert.Equal(40f, Hp);
        Assert.Equal(1f / 48f, BarValue, 4);

        // The 48th frame brings the time to zero, and healing, spending one kit and hiding the bar
        // all happen in it.
        Frames(1);
        Assert.False(medkit.IsNowUsing);
        Assert.Equal(100f, Hp);
        Assert.Equal(1, medkit.count);
        Assert.Equal("1/3", counter.text);
        Assert.False(BarShown);
        Assert.Equal(new Color(1, 1, 1, 1), button.color);
    }

    public enum Hold { Move, Run, Shoot }

    [Theory]
    [InlineData(Hold.Move)]
    [InlineData(Hold.Run)]
    [InlineData(Hold.Shoot)]
    public void MovingRunningOrShootingRestartsTheWait(Hold hold)
    {
        medkit.StartUsingMedKit();
        Frames(46); // 2.875 s into the use
        Assert.Equal(2f / 48f, BarValue, 4);

        switch (hold)
        {
            case Hold.Move: kit.MoveJoystick.Feed(new Vector2(0, 1)); break;
            case Hold.Run: kit.Run.Press(); break;
            case Hold.Shoot: kit.Shoot.Press(); break;
        }
        // While the input is held the wait is set back to 3 s each frame, so after three frames it
        // is still exactly 3.
        Frames(3);
        Assert.Equal(3f, medkit.TimeLeft);
        Assert.Equal(1f, BarValue);
        Assert.Equal(40f, Hp);

        // Released whichever case ran, so the wait can start to count down again.
        kit.MoveJoystick.Feed(Vector2.Zero);
        kit.Run.Lift();
        kit.Shoot.Lift();
        // The full 48 frames are needed again; the 46 spent before the interruption do not count.
        Frames(47);
        Assert.Equal(40f, Hp);
        Frames(1);
        Assert.Equal(100f, Hp);
    }

    [Fact]
    public void TheHeldBackWaitIsThreeSecondsWhateverTheUseTime()
    {
        With(useTime: 5f);
        medkit.StartUsingMedKit();
        Frames(4);
        // Four frames take 0.25 s from the 5 s wait.
        Assert.Equal(4.75f, medkit.TimeLeft);
        kit.MoveJoystick.Feed(new Vector2(1, 0));
        Frames(1);
        Assert.Equal(3f, medkit.TimeLeft);
        // The bar still measures against the use time, so the 3 s set by the interruption show as
        // 3 / 5.
        Assert.Equal(0.6f, BarValue, 5);
    }

    [Fact]
    public void OnlyAMoveLongerThanTheDeadZoneHoldsTheUse()
    {
        var edge = OnTheDeadZone();
        Assert.Equal(0.01f, edge.LengthSquared()); // the fixture really sits on the boundary
        medkit.StartUsingMedKit();
        kit.MoveJoystick.Feed(edge);
        // An input exactly on the limit does not interrupt, so the wait runs on from 3 s to 2.75
        // s.
        Frames(4);
        Assert.Equal(2.75f, medkit.TimeLeft);

        // Lengthening the input by a thousandth lifts its squared length to about 0.01002, just
        // over the limit.
        kit.MoveJoystick.Feed(edge * 1.001f);
        Frames(1);
        Assert.Equal(3f, medkit.TimeLeft);
    }

    /// <summary>A stick input whose squared length is 0.01 to the last bit (no single axis value squares to it).</summary>
    private static Vector2 OnTheDeadZone()
    {
        // Walks the adjacent floats from 0.06 up. For each x the matching y is near sqrt(0.01 - x
        // * x), about 0.08 at the start, and two neighbours on either side are tried too, because
        // rounding can make the computed root miss the exact sum.
        for (var x = 0.06f; x < 0.07f; x = MathF.BitIncrement(x))
        {
            var y0 = MathF.Sqrt(0.01f - x * x);
            var last = MathF.BitIncrement(MathF.BitIncrement(y0));
            for (var y = MathF.BitDecrement(MathF.BitDecrement(y0)); y <= last; y = MathF.BitIncrement(y))
                if (new Vector2(x, y).LengthSquared() == 0.01f) return new Vector2(x, y);
        }
        // Failing here is better than returning a near miss, which would leave the boundary itself
        // untested.
        throw new InvalidOperationException("no input found on the dead zone");
    }

    [Fact]
    public void PressesAtFullHealthOrDuringAUseAreIgnored()
    {
        player.Heals!.hp = 100f;
        medkit.StartUsingMedKit();
        Assert.False(medkit.IsNowUsing);
        Assert.False(BarShown);

        // One missing point of health is enough for a press to count.
        player.Heals.hp = 99f;
        medkit.StartUsingMedKit();
        Frames(16);
        medkit.StartUsingMedKit(); // does not restart the wait
        // 16 frames took 1 s from the 3 s wait; a restart would show 3 here.
        Assert.Equal(2f, medkit.TimeLeft);
        Frames(32);
        Assert.Equal(100f, Hp);
        // Two presses, but one use and so one kit spent.
        Assert.Equal(1, medkit.count);
    }

    [Fact]
    public void WithNoneLeftThePressTogglesTheOfferAndItsRewardAddsOne()
    {
        With(count: 0);
        Assert.Equal("0/3", counter.text);
        // An empty stock is shown by an almost transparent button.
        Assert.Equal(new Color(1, 1, 1, 0.05f), button.color);

        medkit.StartUsingMedKit();
        Assert.True(offer.Object.ActiveSelf);
        Assert.False(medkit.IsNowUsing);
        medkit.StartUsingMedKit();
        Assert.False(offer.Object.ActiveSelf);

        // The two presses before opened and closed the offer, so this one opens it again for the
        // reward.
        medkit.StartUsingMedKit();
        offer.OnOkCallback();
        Assert.False(offer.Object.ActiveSelf);
        Assert.Equal(1, medkit.count);
        Assert.Equal("1/3", counter.text);
        Assert.Equal(new Color(1, 1, 1, 1), button.color);

        offer.Show();
        // Refusing closes the offer and leaves the count as it was.
        offer.OnNo();
        Assert.False(offer.Object.ActiveSelf);
        Assert.Equal(1, medkit.count);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(2, 3)]
    public void TheRewardNeverGoesPastTheMaximum(int count, int after)
    {
        With(count: count);
        offer.Show();
        offer.OnOkCallback();
        Assert.Equal(after, medkit.count);
        Assert.Equal(after + "/3", counter.text);
        // The offer closes even when the stock was full and nothing could be added.
        Assert.False(offer.Object.ActiveSelf);
    }

    [Fact]
    public void TakeOneAndTakeAllStayWithinTheMaximum()
    {
        With(count: 1);
        // Returns how many were taken: from 1 to the maximum of 3 is 2, and a second call finds no
        // room and returns 0.
        Assert.Equal(2, medkit.TakeAll());
        Assert.Equal("3/3", counter.text);
        Assert.Equal(0, medkit.TakeAll());
        // At the maximum the result is false and the count stays unchanged.
        Assert.False(medkit.TakeOne());
        Assert.Equal(3, medkit.count);

        With(count: 2);
        Assert.True(medkit.TakeOne());
        Assert.Equal("3/3", counter.text);
    }
}
