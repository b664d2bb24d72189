using System.Numerics;
using System.Text;
using Roadsketch.Game;

namespace Roadsketch.Bench;

/// <summary>
/// --undo: the memory the editor's undo keeps over 200 edits of a level whose file is about 4 MiB (200 pieces of 800
/// points, read from a file as a hand-made or copied level may be): in turn a part moved, the level renamed and a
/// stretch of one piece erased. The heap after a full collection before and after, and the bytes allocated meanwhile.
/// </summary>
internal static class UndoProbe
{
    public static int Run(string[] args)
    {
        var level = new PlayerLevel();
        for (int piece = 0; piece < 200; piece++)
            level.Ground.Add(Enumerable.Range(0, 800).Select(i => new Vector2(piece * 900f + i, MathF.Round(MathF.Sin(i * 0.05f), 3))).ToArray());
        level.Parts.Add(new LevelPart(LevelPartKind.Start, new Vector2(5f, 0f)));
        level.Parts.Add(new LevelPart(LevelPartKind.Finish, new Vector2(400000f, 0f)));
        int bytes = Encoding.UTF8.GetByteCount(PlayerLevelWriter.Write(level));
        var editor = new LevelEditor(level);
        long heapBefore = GC.GetTotalMemory(forceFullCollection: true);
        long allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
        for (int edit = 0; edit < LevelEditor.MaxUndo; edit++)
        {
            switch (edit % 3)
            {
                case 0: editor.Move(1, new Vector2(400000f - edit, 0f)); break;
                case 1: editor.Rename($"LEVEL {edit}"); break;
                default:
                    float x = edit * 900f + 300f;
                    editor.Erase([new Vector2(x, 0f), new Vector2(x + 5f, 0f)], reach: 0f);
                    break;
            }
        }
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;
        long heapAfter = GC.GetTotalMemory(forceFullCollection: true);
        Console.WriteLine($"level file {bytes / 1048576.0:F2} MiB, {LevelEditor.MaxUndo} edits: heap {heapBefore / 1048576.0:F1} -> " +
                          $"{heapAfter / 1048576.0:F1} MiB (kept {(heapAfter - heapBefore) / 1048576.0:F1} MiB), allocated {allocated / 1048576.0:F0} MiB");
        GC.KeepAlive(editor);
        return 0;
    }
}
