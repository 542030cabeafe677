/*
 * Shows that the static AssetPackageSystem calls act on the package system of the current host.
 * One test runs two hosts on two threads, lets both create and choose a package, and then has each
 * look for the other's. The second runs with no current host and checks which calls are ignored,
 * which answer with null and which throw.
 */
using Engine;
using Engine.Backends.Headless;
using Platform.Assets;

namespace Platform.Tests.Assets;

/// <summary>Each host holds its own package system: packages made under one are unknown to another.</summary>
public sealed class PackageSystemOwnerTests
{
    [Fact]
    public void Two_hosts_side_by_side_each_see_only_their_own_packages_and_default()
    {
        // Holds both threads until each has made its package. Without it, one could look before
        // the other package exists, and the test would pass even if the system were shared.
        using var bothMade = new Barrier(2);
        var seen = new string[2];
        var threads = new Thread[2];
        for (int i = 0; i < 2; i++)
        {
            // The lambda captures variables, not values, so it needs its own copy; i changes as
            // the loop goes on.
            int index = i;
            threads[i] = new Thread(() =>
            {
                string folder = Path.Combine(Path.GetTempPath(), "velmora-package-owner", Guid.NewGuid().ToString("N"));
                Directory.CreateDirectory(folder);
                try
                {
                    // The host is disposed at the end of the try block, before the finally block
                    // deletes the data folder it was given.
                    using var host = new EngineHost(new EngineHostOptions { PersistentDataPath = folder, Clock = new ManualClock(), Backend = new HeadlessBackend() });
                    AssetPackageSystem.Initialize();
                    var package = AssetPackageSystem.CreatePackage("Pack" + index);
                    AssetPackageSystem.SetDefaultPackage(package);
                    bothMade.SignalAndWait();
                    string other = "Pack" + (1 - index);
                    seen[index] = AssetPackageSystem.DefaultPackage?.PackageName + " " + (AssetPackageSystem.TryGetPackage(other) is null ? "no " + other : "sees " + other);
                }
                finally
                {
                    Directory.Delete(folder, true);
                }
            });
            threads[i].Start();
        }
        foreach (var thread in threads) thread.Join();

        Assert.Equal(["Pack0 no Pack1", "Pack1 no Pack0"], seen);
    }

    [Fact]
    public void Without_a_host_there_is_no_package_system_and_its_test_switches_are_ignored()
    {
        Assert.Null(EngineHost.Current);

        AssetPackageSystem.TimeoutOverride = TimeSpan.FromSeconds(1);

        Assert.False(AssetPackageSystem.IsInitialized);
        // The setter above is silently dropped without a host, so reading the switch back gives
        // null.
        Assert.Null(AssetPackageSystem.TimeoutOverride);
        Assert.Null(AssetPackageSystem.TryGetPackage("Pack0"));
        // Looking up a package without a host gives null, but creating one throws, since there is
        // nothing to hold it.
        Assert.Throws<InvalidOperationException>(() => AssetPackageSystem.CreatePackage("Pack0"));
    }
}
