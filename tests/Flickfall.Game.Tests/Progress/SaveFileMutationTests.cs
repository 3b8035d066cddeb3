/*
 * Damages the valid sample of each save file in 1500 random ways and loads each result. A load
 * must return a record whose nested objects are present, or null with one error line and the file
 * left untouched. Mutate makes the damage, and AssertUsable checks what came back. An exception
 * from a loader fails the test by itself.
 */
using Flickfall.Game.Progress;
using Flickfall.Host.Services;

namespace Flickfall.Game.Tests.Progress;

/// <summary>Damaged save files of every shape come back as a record or the default, never as an exception.</summary>
public sealed class SaveFileMutationTests : IDisposable
{
    private const int MutationsPerFile = 1500;

    /// <summary>
    /// Written over four bytes to imitate false lengths, counts and ids: zero, negative, small and
    /// extreme values, with 1024 and 1025 as neighbours.
    /// </summary>
    private static readonly int[] LyingNumbers = [0, -1, 1, 2, 255, 0x80, int.MaxValue, int.MinValue, Array.MaxLength, 1024, 1025];

    private readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    public static TheoryData<string> AllFiles => SaveFileCase.AllFiles;

    [Theory]
    [MemberData(nameof(AllFiles))]
    public void Random_damage_gives_a_usable_record_or_no_record_for_another_class(string fileName)
    {
        var file = SaveFileCase.For(fileName);
        var path = folder.PathOf(fileName);
        // A fixed seed for each file, 7919, 15838 or 23757, makes a failing case come back on the
        // next run.
        var random = new Random(7919 * (Array.IndexOf(SaveFileCase.FileNames, fileName) + 1));

        for (var i = 0; i < MutationsPerFile; i++)
        {
            var damaged = Mutate(file.SampleBytes, random);
            // Also empties the recorded log lines and removes files left by the previous load, so
            // the checks below see this load only.
            folder.Clear();
            File.WriteAllBytes(path, damaged);

            var record = file.Load(folder.Ctx);

            if (record is null)
            {
                // Only a sound graph whose root is some other class may give no record; it stays where it was.
                Assert.Equal(LogChannel.Error, Assert.Single(folder.Sink.Lines).Channel);
                Assert.StartsWith($"{path} holds a ", folder.Sink.Lines[0].Line, StringComparison.Ordinal);
                Assert.Equal(damaged, File.ReadAllBytes(path));
            }
            else
            {
                AssertUsable(record);
            }
        }
    }

    /// <summary>
    /// GameSave holds no nested object to check, so its type is enough.
    /// </summary>
    private static void AssertUsable(object record)
    {
        switch (record)
        {
            case GameSaves saves:
                Assert.NotNull(saves.unlockedSkillTypeList);
                Assert.NotNull(saves.tutSav);
                break;
            case PlayerPref pref:
                Assert.NotNull(pref.menuToggles);
                break;
            default:
                Assert.IsType<GameSave>(record);
                break;
        }
    }

    /// <summary>
    /// Applies one to three changes to a copy, since the sample is shared by all iterations. A
    /// change may write back the value already there, leaving the file valid.
    /// </summary>
    private static byte[] Mutate(byte[] valid, Random random)
    {
        var bytes = new List<byte>(valid);
        var steps = random.Next(1, 4);
        // A cut at position 0 empties the list, and the loop must then stop because no byte is
        // left to change. An empty file is thus one of the cases.
        for (var s = 0; s < steps && bytes.Count > 0; s++)
        {
            var at = random.Next(bytes.Count);
            switch (random.Next(6))
            {
                case 0:
                    bytes[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1:
                    bytes[at] = (byte)random.Next(256);
                    break;
                case 2:
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
                case 3:
                    bytes.RemoveRange(at, Math.Min(random.Next(1, 16), bytes.Count - at));
                    break;
                case 4:
                    bytes.InsertRange(at, Enumerable.Range(0, random.Next(1, 16)).Select(_ => (byte)random.Next(256)));
                    break;
                default:
                    // The position is random, so the number may straddle fields. Near the end it
                    // is clipped: at index 8 of 10 bytes, only two are written.
                    var number = BitConverter.GetBytes(LyingNumbers[random.Next(LyingNumbers.Length)]);
                    for (var b = 0; b < number.Length && at + b < bytes.Count; b++)
                    {
                        bytes[at + b] = number[b];
                    }

                    break;
            }
        }

        return [.. bytes];
    }
}
