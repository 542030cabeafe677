/*
 * Checks that warming up the request code works on a local file path with no host or package set
 * up, and that a failed read reaches the caller as ContentTransportException.
 */
using Platform.Assets;

namespace Platform.Tests.Assets;

public sealed class RequestWarmUpTests
{
    [Fact]
    public void The_warm_up_reads_a_local_file_and_a_missing_file_raises_the_requests_error()
    {
        string folder = Path.Combine(Path.GetTempPath(), "velmora-warm-up", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string file = Path.Combine(folder, "BaseVersion.txt");
            File.WriteAllText(file, "1.0.0");

            // Passes by not throwing; the call gives no result to check.
            AssetPackageSystem.WarmUpRequests(file);

            Assert.Throws<ContentTransportException>(() => AssetPackageSystem.WarmUpRequests(Path.Combine(folder, "missing.txt")));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
