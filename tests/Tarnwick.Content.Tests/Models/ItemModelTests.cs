/*
 * Builds the hands, devices, pickups and textures in code and checks what the game relies on:
 * named parts, sound meshes, animation timing and the shape of the drawn images. The weapon tests
 * matter most, because a weapon leaves its fire or reload state only when the animation reports
 * its end, so that key must come once and on time. Animations are stepped in frames of a 60th of a
 * second or run for a set time. Textures are read pixel by pixel and need no runtime.
 */
using System.Numerics;
using Tarnwick.Content;
using Tarnwick.Engine;

namespace Tarnwick.Content.Tests.Models;

public sealed class ItemModelTests
{
    [Theory]
    [InlineData("rifle", ItemAnimations.RifleFireLength, ItemAnimations.RifleReloadLength)]
    [InlineData("launcher", ItemAnimations.LauncherFireLength, ItemAnimations.LauncherReloadLength)]
    public void FireAndReloadConfirmTheirEndOnceAndReturnToIdle(string weapon, float fireLength, float reloadLength)
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        // Any name but "rifle" builds the launcher's hands.
        var hands = weapon == "rifle" ? ItemModels.CreateRifleHands(rt) : ItemModels.CreateLauncherHands(rt);
        var flash = hands.Transform.Find("Gun/Muzzle/MuzzleFlash")!;
        Assert.False(flash.Object.ActiveSelf, "the muzzle flash waits switched off");
        Assert.NotNull(hands.Transform.Find("Gun/Hand_L"));
        Assert.NotNull(hands.Transform.Find("Gun/Hand_R"));
        var log = hands.AddComponent<KeyLog>();
        var anim = hands.GetComponent<Animator>()!;
        var gun = hands.Transform.Find("Gun")!;
        rt.Run(10);
        Assert.Equal("Idle", anim.CurrentStateName);

        // Both run on the same hands, one after the other; the reload starts from "Idle" because
        // the shot's pass ends by checking it.
        foreach (var (trigger, length) in new[] { ("Fire", fireLength), ("Reload", reloadLength) })
        {
            // Emptied before each trigger, so the single key expected below belongs to this
            // animation alone.
            log.keys.Clear();
            var start = rt.Time.NowDouble;
            anim.SetTrigger(trigger);
            var moved = 0f;
            // The animation's length in frames and half a second more, to catch a second key or a
            // late return to idle. A length of 0.5 s gives 60 frames.
            for (var f = 0; f < (int)(length * 60) + 30; f++)
            {
                rt.Tick(1.0 / 60);
                moved = Math.Max(moved, QuaternionMath.Angle(Quaternion.Identity, gun.LocalRotation));
            }
            var hit = Assert.Single(log.keys);
            Assert.Equal(ItemAnimations.EndKey, hit.key);
            // The key may be off by 0.05 s, which is three frames.
            Assert.InRange(hit.time - start, length - 0.05, length + 0.05);
            Assert.True(moved > 5f, $"{weapon} {trigger}: the gun hardly moved ({moved:0.0} degrees)");
            Assert.Equal("Idle", anim.CurrentStateName);
        }
    }

    [Fact]
    public void AnIdleTriggerSetWhileIdleDoesNotCutTheNextShotShort()
    {
        // The weapon sets "Idle" whenever its own machine goes idle, also while the animator
        // already plays idle; a pending trigger would otherwise end the next shot early.
        using var rt = new Runtime(new ManualClock(), seed: 1);
        var hands = ItemModels.CreateRifleHands(rt);
        var log = hands.AddComponent<KeyLog>();
        var anim = hands.GetComponent<Animator>()!;
        // Set while "Idle" already plays, then given time to be used up before the shot.
        anim.SetTrigger("Idle");
        rt.Run(10);
        anim.SetTrigger("Fire");
        for (var f = 0; f < (int)(ItemAnimations.RifleFireLength * 60) + 30; f++) rt.Tick(1.0 / 60);
        // A shot cut short by a leftover trigger would lose its end key, and a weapon waiting for
        // it would stay in its fire state.
        Assert.Equal(ItemAnimations.EndKey, Assert.Single(log.keys).key);
        Assert.Equal("Idle", anim.CurrentStateName);
    }

    [Fact]
    public void TheTrapOpensFlatAndSnapsShut()
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        var trap = ItemModels.CreateTrap(rt);
        var anim = trap.GetComponent<Animator>()!;
        var a = trap.Transform.Find("Jaw_A")!; var b = trap.Transform.Find("Jaw_B")!;
        // The tip of a jaw, 0.14 up its own Y axis, in the trap's space. Upright it has a Y near
        // 0.14; laid flat its Y nears 0 and its Z nears 0.14 to one side.
        Vector3 Top(Transform jaw) => trap.Transform.InverseTransformPoint(jaw.TransformPoint(new Vector3(0, 0.14f, 0)));
        rt.Run(10);
        Assert.True(Top(a).Y > 0.13f && Top(b).Y > 0.13f, "a new trap stands shut");
        anim.SetBool("Open", true);
        rt.RunFor(1.0);
        Assert.Equal("Open", anim.CurrentStateName);
        Assert.True(Top(a).Y < 0.04f && Top(b).Y < 0.04f, "open jaws lie flat");
        Assert.True(Top(a).Z < -0.1f && Top(b).Z > 0.1f, "the jaws open to opposite sides");
        anim.SetBool("Open", false);
        // Far less time than the opening got: the jaws must be fully up again after 0.15 s.
        rt.RunFor(0.15);
        Assert.Equal("Shut", anim.CurrentStateName);
        Assert.True(Top(a).Y > 0.13f && Top(b).Y > 0.13f, "the trap snapped shut within 0.15 s");
    }

    [Fact]
    public void TheFlareHasItsFlameSmokeAndLight()
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        var flare = ItemModels.CreateFlareRocket(rt);
        Assert.NotNull(flare.Transform.Find("Fire")!.Object.GetComponent<Light>());
        Assert.Equal(MaterialMode.Transparent, flare.Transform.Find("Smoke")!.Object.GetComponent<MeshRenderer>()!.material!.mode);
    }

    [Fact]
    public void GeneratedTexturesAreRepeatableAndFadeOutAtTheRim()
    {
        foreach (var t in new[] { TextureFactory.Glow(), TextureFactory.MuzzleFlash(64, 3), TextureFactory.Smoke(64, 2) })
        {
            var c = t.Width / 2;
            // Guards against an image that is clear throughout, which would pass the rim checks
            // below.
            Assert.True(t.GetPixel(c, c).a > 0.4f, $"{t.Name}: faint centre");
            for (var i = 0; i < t.Width; i++)
            {
                // Exactly 0 and not merely faint, since a trace of colour at the border would show
                // the square's edge when drawn.
                Assert.Equal(0f, t.GetPixel(i, 0).a);
                Assert.Equal(0f, t.GetPixel(0, i).a);
                Assert.Equal(0f, t.GetPixel(t.Width - 1, i).a);
            }
        }
        // Equal arguments return the very same object, so its users share it and a change to its
        // pixels would reach them all.
        Assert.Same(TextureFactory.MuzzleFlash(64, 3), TextureFactory.MuzzleFlash(64, 3));
        // Only the last argument differs, and it alone must change the picture.
        Assert.NotEqual(TextureFactory.MuzzleFlash(64, 3).Pixels, TextureFactory.MuzzleFlash(64, 4).Pixels);
        Assert.Throws<ArgumentOutOfRangeException>(() => TextureFactory.Glow(2));
    }

    [Fact]
    public void TheDamageArrowIsAHeadPointingUpAtTheTopOfAClearSquare()
    {
        var t = TextureFactory.DamageArrow(128);
        // Counts the pixels of a row that are more than half opaque, which leaves out the soft
        // edge.
        int Width(int row) => Enumerable.Range(0, t.Width).Count(x => t.GetPixel(x, row).a > 0.5f);
        var rows = Enumerable.Range(0, t.Height).Where(y => Width(y) > 0).ToList();
        Assert.NotEmpty(rows);
        // All of it in the top third, centred, so turning the square about its centre carries it round.
        Assert.True(rows[^1] < t.Height / 3, $"arrow reaches row {rows[^1]}");
        // The centre, about which the square is turned, stays clear.
        Assert.Equal(0f, t.GetPixel(t.Width / 2, t.Height / 2).a);
        var mid = rows[rows.Count / 2];
        // Mirror columns: of 128, column 54 pairs with column 73, as the two add up to 127.
        Assert.Equal(t.GetPixel(t.Width / 2 - 10, mid).a, t.GetPixel(t.Width / 2 + 9, mid).a, 3);
        // A head: narrow at the top, widening row by row down to its base, wider than the shaft below.
        var widths = rows.Select(Width).ToList();
        // The first of the widest rows, so the widening is checked down to the head's base and no
        // further.
        var widest = widths.IndexOf(widths.Max());
        Assert.True(widths[0] <= widths.Max() / 4, $"blunt tip {widths[0]} of {widths.Max()}");
        for (var i = 1; i <= widest; i++) Assert.True(widths[i] >= widths[i - 1], $"the head narrows at row {rows[i]}");
        // At least three rows must follow the widest one: with 10 rows its index may be 6 at most.
        Assert.True(widest < widths.Count - 3, "no shaft under the head");
        Assert.True(widths[^1] < widths.Max() / 2, "the shaft is as wide as the head");
        Assert.Same(t, TextureFactory.DamageArrow(128));
    }

    [Fact]
    public void DevicesAndPickupsHaveTheirPartsAndSoundMeshes()
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        var camera = ItemModels.CreateTrailCamera(rt);
        var head = camera.Transform.Find("Head")!;
        var lens = head.Find("Lens")!;
        Assert.NotNull(head.Find("Led"));
        head.LocalRotation = QuaternionMath.Euler(0, 90, 0);
        // A quarter turn about Y carries forward from Z to X. More than 0.99 allows about 8
        // degrees of error.
        Assert.True(Vector3.Dot(lens.Forward, Vector3.UnitX) > 0.99f, "the lens turns with the head");

        // The camera joins with its head still turned, which does not matter: the checks below
        // read the meshes' own data.
        var all = new[]
        {
            ItemModels.CreateRifleHands(rt), ItemModels.CreateLauncherHands(rt), ItemModels.CreateTrap(rt), camera,
            ItemModels.CreateMeatBait(rt), ItemModels.CreateFlareRocket(rt), ItemModels.CreateMedkit(rt), ItemModels.CreateAmmoBox(rt), ItemModels.CreateFlareBox(rt), ItemModels.CreateSupplyCrate(rt),
        };
        foreach (var o in all)
        {
            var renderers = o.GetComponentsInChildren<MeshRenderer>();
            Assert.NotEmpty(renderers);
            foreach (var r in renderers)
            {
                var m = r.mesh!;
                Assert.True(m.TriangleCount > 0, $"{o.Name}: empty mesh");
                Assert.All(m.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
                Assert.All(m.Indices, i => Assert.InRange(i, 0, m.VertexCount - 1));
            }
            // The bounds hold for each item as a whole, with all its parts added up.
            Assert.InRange(RigBuilder.TriangleCount(o), 10, 2000);
        }
    }
}
