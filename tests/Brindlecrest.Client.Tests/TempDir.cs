/*
 * Gives a test its own temporary directory and deletes it with its contents on Dispose, ignoring
 * an IOException.
 */
namespace Brindlecrest.Client.Tests;

internal sealed class TempDir : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("brindlecrest-client-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
