/*
 * Follows a hunt from the menu's play request to a saved replay that matches. The preferences
 * choose the level, PrepareMenu readies the menu's runtime, and loading the gameplay scene there
 * makes HuntAsked return a hunt. WindowHunts then steps it with routed input, saves the record to
 * a temporary folder, and the loaded record is run again against its own hashes.
 */
using System.Numerics;
using Tarnwick.Content;
using Tarnwick.Desktop.Hunts;
using Tarnwick.Desktop.Input;
using Tarnwick.Engine;
using Tarnwick.Game;

namespace Tarnwick.Desktop.Tests.Hunts;

[Collection(nameof(HuntScenesCollection))]
public sealed class WindowHuntsTests
{
    [Fact]
    public void TheMenusPlayHandsOverToAHuntWhoseSavedReplayMatches()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(Difficult.SelectedLevelKey, 1);
        prefs.SetInt(Monster.WatchBFKey, 1);
        // The clock below adds a 60th of a second whenever it is read, so time depends on the
        // number of reads and not on real time.
        var ticks = 0L;
        // Each frame a 60th of a second later, whatever the machine's speed.
        var hunts = new WindowHunts(new DesktopOptions(), prefs) { Ticks = () => ticks += System.Diagnostics.Stopwatch.Frequency / 60 };
        var dir = Directory.CreateTempSubdirectory("tarnwick-hunts-");
        var menu = new Runtime(new ManualClock(), seed: 8);
        try
        {
            ContentScenes.RegisterAll(menu);
            // This has to come before LoadScene, or the menu would not be prepared for the
            // gameplay scene.
            hunts.PrepareMenu(menu);
            menu.LoadScene(SceneNames.GamePlay);
            menu.Tick(1 / 60.0);
            // The menu's copy of the gameplay scene stays empty, because the hunt lives in a
            // runtime of its own.
            Assert.Empty(menu.ActiveScene.RootObjects);
            var hunt = hunts.HuntAsked(menu);
            Assert.NotNull(hunt);
            Assert.Same(prefs, hunt.Runtime.Preferences);
            Assert.True(hunts.CanSaveReplay);

            for (var i = 0; i < 200; i++)
            {
                // The input varies on purpose: the look cycles through 0 to 6, a shot is held on
                // every 50th frame, and frames 101 to 119 are covered.
                var input = new PlayerInput { Move = new Vector2(0, 1), Look = new Vector2(i % 7, 0), ShootHeld = i % 50 == 0 };
                hunts.Step(InputRouter.Capture(input, covered: i is > 100 and < 120, cursorFree: false, default, false, false), 1280, 720);
            }
            var line = hunts.SaveReplay(dir.FullName);
            Assert.StartsWith("Saved to ", line);
            var saved = HuntRecordFile.Load(line["Saved to ".Length..]);
            // Covered frames are recorded as well, so the count equals the number of steps.
            Assert.Equal(200, saved.Frames.Count);
            // The preference set as the number 1 travels in the record as text, so the second run
            // needs no access to the preferences.
            Assert.Equal("1", saved.Settings[Monster.WatchBFKey]);

            var replay = new Replay(saved);
            using (var again = new HuntRun(saved, keepFrames: false))
            {
                again.Hashed += replay.Compare;
                foreach (var f in saved.Frames) again.Step(f);
                replay.Finish(again);
            }
            Assert.Null(replay.FirstDifference);
            // Without this, a replay that compared no hash at all would also show no difference.
            Assert.True(replay.Matched > 0);
        }
        finally
        {
            menu.Dispose();
            dir.Delete(true);
        }
    }
}
