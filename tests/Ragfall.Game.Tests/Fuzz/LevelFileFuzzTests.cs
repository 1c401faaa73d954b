/*
 * Runs two CsCheck properties over the same mutations: one hands damaged bytes straight to
 * LevelLoader.ReadBytes, the other writes a damaged list and level file to a temporary folder for
 * LoadAll. The shipped files are read once into static arrays and serve each sample as the
 * undamaged start, as mutations return a new array or the input untouched. Levels that ReadBytes
 * accepts are also built and run for some frames.
 */
using CsCheck;
using Ragfall.Engine;

namespace Ragfall.Game.Tests.Fuzz;

/// <summary>
/// Damaged level files, made from the shipped ones by byte flips, truncation, repeated keys, wrong
/// types, huge numbers, NaN-like strings, deep nesting, bad UTF-8 and long lists: the loader gives
/// a level that can be played or a rejection of one-line messages naming the file, and nothing else.
/// </summary>
public sealed class LevelFileFuzzTests
{
    /// <summary>
    /// Sorted because the file system promises no order, and a sample names its file by index. The
    /// list file is left out as it has a different shape and is mutated separately.
    /// </summary>
    private static readonly (string Name, byte[] Bytes)[] Shipped = Directory.GetFiles(LevelLoader.DefaultFolder, "*.json")
        .Where(p => Path.GetFileName(p) != LevelLoader.ListFileName)
        .Order(StringComparer.Ordinal)
        .Select(p => (Path.GetFileName(p), File.ReadAllBytes(p)))
        .ToArray();

    private static readonly byte[] ShippedList = File.ReadAllBytes(Path.Combine(LevelLoader.DefaultFolder, LevelLoader.ListFileName));

    /// <summary>
    /// The position may be any int, negative ones included, as JsonMutation reduces it as unsigned
    /// modulo the choices. The pick can encode two choices: for DuplicateKey, 45 gives key 45 % 20
    /// = 5, "type", and value 45 / 20 = 2, "1". SettingsFileFuzzTests draws from this generator
    /// too.
    /// </summary>
    internal static readonly Gen<JsonMutation> Mutation =
        Gen.Select(Gen.Enum<MutationKind>(), Gen.Int, Gen.Int[0, 65535], (kind, at, pick) => new JsonMutation(kind, at, pick));

    [Fact]
    public void A_mutated_level_file_is_a_playable_level_or_a_rejection_naming_the_file()
    {
        // CsCheck runs samples on several threads by default, so this shared loader must keep no
        // state between calls; the error list is made anew for each sample.
        var loader = new LevelLoader();
        Gen.Select(Gen.Int[0, Shipped.Length - 1], Mutation.Array[1, 4]).Sample((file, mutations) =>
        {
            byte[] bytes = FuzzOutcome.Apply(Shipped[file].Bytes, mutations);
            var errors = new List<string>();

            var level = loader.ReadBytes("mutant.json", bytes, errors);

            // Holds both ways: a rejection must give a reason, and an accepted level must come
            // without errors.
            Assert.Equal(level is null, errors.Count > 0);
            foreach (string error in errors)
            {
                Assert.StartsWith("mutant.json: ", error);
                FuzzOutcome.AssertOneLine(error);
            }
            if (level is not null) Play(level);
        }, iter: 300, print: t => $"{Shipped[t.Item1].Name} with {string.Join(", ", t.Item2)}");
    }

    [Fact]
    public void A_mutated_level_list_or_level_file_in_the_folder_fails_only_as_bad_level_data()
    {
        // One folder serves all samples, which is why this property runs on a single thread.
        using var folder = new TempLevelFolder(Shipped);
        Gen.Select(Mutation.Array[0, 3], Gen.Int[0, Shipped.Length - 1], Mutation.Array[0, 2]).Sample((listMutations, file, fileMutations) =>
        {
            folder.Write(LevelLoader.ListFileName, FuzzOutcome.Apply(ShippedList, listMutations));
            folder.Write(Shipped[file].Name, FuzzOutcome.Apply(Shipped[file].Bytes, fileMutations));
            // Only LevelDataException is caught, so any other exception fails the sample.
            try
            {
                var levels = new LevelLoader().LoadAll(folder.Path);
                Assert.NotEmpty(levels.datas);
            }
            catch (LevelDataException e)
            {
                Assert.NotEmpty(e.Errors);
                foreach (string error in e.Errors) FuzzOutcome.AssertOneLine(error);
            }
            finally
            {
                // Puts the level file back so that damage does not carry over into the next
                // sample; the list needs no such step, being rewritten at the start of each one.
                folder.Write(Shipped[file].Name, Shipped[file].Bytes);
            }
        }, iter: 150, threads: 1, print: t => $"list with {string.Join(", ", t.Item1)}; {Shipped[t.Item2].Name} with {string.Join(", ", t.Item3)}");
    }

    /// <summary>An accepted level must also build and run: its hazards move, its solids settle.</summary>
    private static void Play(LevelData level)
    {
        // Nothing is asserted here: an exception while building or running the level is the
        // failure.
        using var host = new HeadlessHost();
        LevelScene.Instantiate(host.Runtime, level);
        host.RunFrames(20);
    }

    private sealed class TempLevelFolder : IDisposable
    {
        public TempLevelFolder((string Name, byte[] Bytes)[] files)
        {
            // Path has to be set before the loop, because Write builds its file names from it.
            Path = Directory.CreateTempSubdirectory("ragfall-level-fuzz-").FullName;
            foreach (var (name, bytes) in files) Write(name, bytes);
        }

        public string Path { get; }

        public void Write(string name, byte[] bytes) => File.WriteAllBytes(System.IO.Path.Combine(Path, name), bytes);

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
