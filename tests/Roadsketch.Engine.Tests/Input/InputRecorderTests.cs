/*
 * Tests the round trip between InputRecorder and PointerScript: a recorder wraps an input source,
 * and its Script text, once parsed, has to give the same input again. Played supplies fixed
 * frames, and Capture turns what a source does into a list that can be compared. Frames count from
 * 1, and InputState.BeginFrame comes before a poll wherever the keys or the pointer are looked at.
 * Further tests cover the text of key and screen lines, the lines that are refused, and the bytes
 * allocated while recording.
 */
using System.Numerics;

namespace Roadsketch.Engine.Tests.Input;

public class InputRecorderTests
{
    /// <summary>A source that plays a fixed list of frames: pointer position, held, keys pressed.</summary>
    private sealed class Played((Vector2 Position, bool Held, KeyCode[] Keys)[] frames) : IInputSource
    {
        public void Poll(InputState input, int frame)
        {
            // Frame 1 is the first entry; a frame past the end of the list throws.
            var (position, held, keys) = frames[frame - 1];
            input.SetPointer(position, held);
            foreach (var key in keys) input.PressKey(key);
        }
    }

    [Fact]
    public void A_recorded_script_plays_back_the_same_input_on_every_frame()
    {
        KeyCode[] none = [];
        var frames = new (Vector2, bool, KeyCode[])[]
        {
            (Vector2.Zero, false, none),
            (new Vector2(100.1f, 200.7f), true, none),
            (new Vector2(100.1f, 200.7f), true, [KeyCode.Escape]),
            (new Vector2(1f / 3f, -0f), true, none),
            (new Vector2(1f / 3f, -0f), false, [KeyCode.Space, KeyCode.P]),
            (new Vector2(640f, 360f), false, none),
            (new Vector2(640f, 360f), true, none),
            (new Vector2(99999.99f, 1e-45f), false, [KeyCode.Return]),
        };
        // The title has two lines, and each must come out with its own # mark, or the second would
        // be read as script.
        var recorder = new InputRecorder(new Played(frames), "test run\nsecond line");
        var recorded = Capture(recorder, frames.Length);

        string script = recorder.Script;
        Assert.StartsWith("# test run\n# second line\n", script);
        var replayed = Capture(PointerScript.Parse(script, "replay.txt"), frames.Length);
        Assert.Equal(recorded, replayed);
        // Comparing the two captures alone would miss an error common to both, so the held state
        // is also checked against the frames.
        Assert.Equal(frames.Select(f => f.Item2), recorded.Select(r => r.Held));
    }

    // A level's run is taped from its first frame: the tape must not make every frame of the drive allocate.
    [Fact]
    public void Recording_a_pointer_that_moves_every_frame_for_a_drive_allocates_nothing_until_the_script_is_read()
    {
        const int drive = 1200;
        var frames = new (Vector2, bool, KeyCode[])[drive];
        // Frames and key arrays are built ahead, so Played allocates nothing while bytes are
        // counted. Index i is frame i + 1: the pointer is held for the first 60 frames of each
        // 100, and Space falls on frames 1, 251, 501 and so on.
        for (int i = 0; i < drive; i++) frames[i] = (new Vector2(i * 0.37f, 500f - i * 0.11f), i % 100 < 60, i % 250 == 0 ? [KeyCode.Space] : []);
        var recorder = new InputRecorder(new Played(frames), "drive");
        var input = new InputState();
        input.BeginFrame();
        // The first poll stays outside the count, and with it the one-time costs of a first call.
        recorder.Poll(input, 1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 2; frame <= drive; frame++)
        {
            input.BeginFrame();
            recorder.Poll(input, frame);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        var lines = recorder.Script.Split('\n');
        Assert.Equal(["# drive", "1 0 500", "1 key Space", "2 0.37 499.89", "3 0.74 499.78"], lines[..5]);
        // Lifted at frame 61 (a move and its lift), pressed again at 101.
        Assert.Equal(["61 up", "62 22.57 493.29", "62 up"], lines[(Array.IndexOf(lines, "61 up"))..(Array.IndexOf(lines, "61 up") + 3)]);
        Assert.Contains("251 key Space", lines);
    }

    [Theory]
    [InlineData("5 key escape")]
    [InlineData("5 key None")]
    [InlineData("5 key 27")]
    [InlineData("5 key")]
    [InlineData("5 key Escape Space")]
    public void A_key_line_names_one_known_key(string line)
    {
        // The message starts with the given file name and a line number that counts from 1. A name
        // in the wrong case, None, a number, no name and two names are refused alike.
        var e = Assert.Throws<FormatException>(() => PointerScript.Parse(line, "keys.txt"));
        Assert.StartsWith("keys.txt:1: expected 'FRAME key NAME'", e.Message);
    }

    [Fact]
    public void The_arrows_and_tab_are_script_keys_and_a_recording_writes_them_back()
    {
        var script = PointerScript.Parse("2 key Up\n2 key Tab\n3 key Down\n4 key Left\n5 key Right\n", "keys.txt");
        var input = new InputState();
        var pressed = new List<string>();
        for (int frame = 1; frame <= 5; frame++)
        {
            input.BeginFrame();
            script.Poll(input, frame);
            // Names come in enum order, not script order, so frame 2 reads Tab+Up although Up is
            // written first.
            pressed.Add(string.Join("+", Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None && input.GetKeyDown(k))));
        }
        Assert.Equal(["", "Tab+Up", "Down", "Left", "Right"], pressed);

        var recorder = new InputRecorder(PointerScript.Parse("2 key Up\n2 key Tab\n", "keys.txt"), "test");
        for (int frame = 1; frame <= 2; frame++)
        {
            input.BeginFrame();
            recorder.Poll(input, frame);
        }
        // The recorder writes Tab before Up too: the order of keys within a frame is not kept from
        // the source.
        Assert.EndsWith("2 key Tab\n2 key Up\n", recorder.Script);
    }

    // A window resized during a recording: the pointer's pixels are the new size's from that frame on.
    [Fact]
    public void The_screen_size_is_written_in_the_first_frame_and_when_it_changes_and_a_replay_takes_it_in_that_frame()
    {
        var recording = new Runtime(new CodeSceneSource());
        // Frames 2 and 4 repeat a size and so add no screen line. The last size tries both ends: 0
        // is kept, 99999 comes out as 16384.
        var sizes = new (int, int)[] { (1280, 720), (1280, 720), (1024, 768), (1024, 768), (0, 99999) };
        KeyCode[] none = [];
        // The pointer stands still in the last frame: only the screen changes there.
        var frames = Enumerable.Range(0, sizes.Length).Select(i => (new Vector2(10f * Math.Min(i, 3), 5f), true, none)).ToArray();
        var recorder = new InputRecorder(new Played(frames), "resized", screen: recording);
        var input = new InputState();
        for (int frame = 1; frame <= sizes.Length; frame++)
        {
            (recording.ScreenWidth, recording.ScreenHeight) = sizes[frame - 1];
            input.BeginFrame();
            recorder.Poll(input, frame);
        }
        var lines = recorder.Script.Split('\n');
        Assert.Equal(["1 screen 1280 720", "3 screen 1024 768", "5 screen 0 16384"], lines.Where(l => l.Contains("screen")));

        var replay = new Runtime(new CodeSceneSource());
        var script = PointerScript.Parse(recorder.Script, "resized.txt", null, replay);
        var seen = new List<(int, int)>();
        for (int frame = 1; frame <= sizes.Length; frame++)
        {
            input.BeginFrame();
            script.Poll(input, frame);
            seen.Add((replay.ScreenWidth, replay.ScreenHeight));
        }
        Assert.Equal([(1280, 720), (1280, 720), (1024, 768), (1024, 768), (0, 16384)], seen);
        // Frame 5 has only a screen line, as the pointer rests at x = 30 from frame 4 on, and it
        // still counts as the last frame.
        Assert.Equal(5, script.LastFrame);

        // A window keeps its own size.
        var window = new Runtime(new CodeSceneSource());
        var kept = PointerScript.Parse(recorder.Script, "resized.txt", null, window);
        // Had the screen lines been applied here, the size would end as 0 by 16384.
        kept.SetsScreen = false;
        for (int frame = 1; frame <= sizes.Length; frame++) kept.Poll(input, frame);
        Assert.Equal((1280, 720), (window.ScreenWidth, window.ScreenHeight));
    }

    [Theory]
    [InlineData("5 screen")]
    [InlineData("5 screen 1280")]
    [InlineData("5 screen 1280 720 1")]
    [InlineData("5 screen -1 720")]
    [InlineData("5 screen 1280 16385")]
    [InlineData("5 screen 12.5 720")]
    [InlineData("5 screen 1e3 720")]
    public void A_screen_line_names_two_whole_sides(string line)
    {
        // A side is a whole number from 0 to 16384, so 16385 is refused, as are a minus sign, a
        // fraction and an exponent.
        var e = Assert.Throws<FormatException>(() => PointerScript.Parse(line, "sizes.txt"));
        Assert.StartsWith("sizes.txt:1: expected 'FRAME screen W H'", e.Message);
    }

    /// <summary>
    /// Plays the frames into a fresh InputState. Keys are joined in enum order, so sources that
    /// press the same keys in another order within a frame compare equal.
    /// </summary>
    private static List<(Vector2 Position, bool Held, string Keys)> Capture(IInputSource source, int frames)
    {
        var input = new InputState();
        var seen = new List<(Vector2, bool, string)>();
        for (int frame = 1; frame <= frames; frame++)
        {
            input.BeginFrame();
            source.Poll(input, frame);
            var keys = string.Join(",", Enum.GetValues<KeyCode>().Where(input.GetKeyDown));
            seen.Add((input.PointerPosition, input.PointerHeld, keys));
        }
        return seen;
    }
}
