using System.Reflection;
using CsCheck;
using Roadsketch.Engine;

namespace Roadsketch.Game.Tests.Save;

/// <summary>
/// The save readers against thousands of random and damaged files: no exception ever escapes, and what comes out
/// is a record the game can use (every number finite, car stats in range) or the documented none.
/// </summary>
[Collection("save files")]
public class SaveFuzzTests
{
    private static readonly string[] Names = [SaveFiles.CarsFileName, SaveFiles.LevelFileName, SaveFiles.SettingsFileName];

    private static readonly byte[][] Valid =
    [
        CarDataLayout.Instance.Encode(Samples.Cars()),
        LevelLayout.Instance.Encode(Samples.Level()),
        SettingsLayout.Instance.Encode(Samples.Settings()),
    ];

    // A file: which save, then either random bytes or a valid file with bytes changed and maybe cut short.
    private static readonly Gen<(int File, byte[] Bytes)> Files =
        Gen.Select(Gen.Int[0, 2], Gen.Int[0, 3], Gen.Byte.Array[0, 420], Gen.Select(Gen.Int[0, 1000], Gen.Byte).Array[1, 6],
            Gen.Int[0, 800], (file, kind, random, edits, cut) =>
            {
                if (kind == 0) return (file, random);
                var bytes = (byte[])Valid[file].Clone();
                // A float changed to any bit pattern (NaN, infinities, huge values) as often as a random byte.
                foreach (var (at, value) in edits) bytes[at % bytes.Length] = kind == 3 ? (byte)(at % 2 == 0 ? 0xFF : 0x7F) : value;
                return (file, cut < bytes.Length && kind == 2 ? bytes[..cut] : bytes);
            });

    [Fact]
    public void No_file_makes_a_reader_throw_or_hand_out_a_value_the_game_cannot_use()
    {
        using var dir = new TempDataDirectory();
        using var log = new SaveLogCapture(dir);
        Directory.CreateDirectory(dir.Path);
        Files.Sample(c =>
        {
            foreach (var f in Directory.GetFiles(dir.Path)) File.Delete(f);
            dir.Put(Names[c.File], c.Bytes);
            object? record = c.File switch
            {
                0 => new SaveFile<GameCarData>(Names[0], CarDataLayout.Instance, SaveFiles.FirstRunCars).Read(),
                1 => new SaveFile<LAVELsAVER>(Names[1], LevelLayout.Instance, SaveFiles.FirstRunLevel).Read(),
                _ => new SaveFile<savingGame>(Names[2], SettingsLayout.Instance, SaveFiles.FirstRunSettings).Read(),
            };
            if (record is null) return;
            foreach (var field in record.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
                if (field.GetValue(record) is float v && !float.IsFinite(v))
                    throw new InvalidOperationException($"{field.Name} is {v}");
            if (record is GameCarData cars && (cars.carSpeed is < 0 or > 5000 || cars.carSuspention21 is < 0.5f or > 30))
                throw new InvalidOperationException("a car stat out of range");
        }, iter: 3000, threads: 1, seed: "0N0XIzNsQ0O2");
    }
}
