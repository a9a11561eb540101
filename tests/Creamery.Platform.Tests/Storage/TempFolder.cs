/*
 * Gives a test its own disk folder, created on construction and deleted on Dispose; the GUID in
 * its name keeps parallel tests apart.
 */
namespace Creamery.Platform.Tests.Storage;

/// <summary>A fresh folder under the system temp folder, removed with everything in it.</summary>
public sealed class TempFolder : IDisposable
{
    public readonly string Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "creamery-tests-" + Guid.NewGuid().ToString("N"));

    public TempFolder() => Directory.CreateDirectory(Path);

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string[] Names()
    {
        var names = Directory.GetFiles(Path).Select(System.IO.Path.GetFileName).Select(n => n!).ToArray();
        // GetFiles promises no order, so sorting makes comparisons repeatable.
        Array.Sort(names, StringComparer.Ordinal);
        return names;
    }

    public void Dispose()
    {
        // A folder already gone raises an IOException too, so disposing twice does nothing.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
