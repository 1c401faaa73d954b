/*
 * Gives a test a uniquely named directory that disposal deletes with its contents.
 */
namespace Ragfall.Services.Tests;

internal sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("ragfall-services-").FullName;

    /// <summary>
    /// Only builds the path; creates no file.
    /// </summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose() => Directory.Delete(Path, recursive: true);
}
