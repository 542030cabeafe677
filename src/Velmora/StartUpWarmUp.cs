using System.Security.Cryptography;
using System.Text.Json;
using Engine;
using Platform.Assets;
using Platform.Sdk;

namespace Velmora;

/// <summary>
/// The part of the start-up that needs neither the window nor a host, run on worker threads while the main thread
/// opens the window (the GL context stays on the main thread). Joined before the host is built: the game's
/// component, config and script types registered (process-wide tables, the same for every game; registering again
/// later changes nothing) and the device facts read. Not joined, since they only fill the runtime's and the
/// system's own caches: the crypto library loaded for the manifest check, the JSON code of the settings and of the
/// analytics records, the local time zone, the host name's lookup and the content update's file reads (one read of the
/// shipped base version). None of it touches a host or a game.
/// </summary>
static class StartUpWarmUp
{
    const string BaseVersionFile = "BaseVersion.txt";

    public static Task<DeviceFacts> Start()
    {
        _ = Task.Run(WarmCaches);
        _ = Task.Run(WarmRequests);
        return Task.Run(Register);
    }

    /// <summary>The device facts; a warm-up that failed leaves its work to the start-up road, which meets the failure itself.</summary>
    public static DeviceFacts Join(Task<DeviceFacts> warmUp)
    {
        try
        {
            return warmUp.GetAwaiter().GetResult();
        }
        catch (Exception)
        {
            return ThisMachine.ReadDeviceFacts();
        }
    }

    internal static DeviceFacts Register()
    {
        ComponentRegistry.RegisterAssembly(typeof(App).Assembly);
        GameConfigTypes.Register();
        GameScriptTypes.Register();
        return ThisMachine.ReadDeviceFacts();
    }

    static void WarmCaches()
    {
        try
        {
            LoadCrypto();
            _ = Newtonsoft.Json.Linq.JToken.Parse("{\"warm\":\"up\"}");
            using (var writer = new Utf8JsonWriter(Stream.Null))
            {
                writer.WriteStartObject();
                writer.WriteString("warm", "up");
                writer.WriteNumber("at", 1.5);
                writer.WriteEndObject();
            }
            _ = TimeZoneInfo.Local.BaseUtcOffset;
            _ = HostAddresses.FirstIPv4OfOwnHost();
        }
        catch (Exception)
        {
            // Only caches were to be filled; the start-up does the real work and meets any failure itself.
        }
    }

    /// <summary>The content update's first request reads a file:// server; its code is made ready on a shipped file.</summary>
    static void WarmRequests()
    {
        try
        {
            AssetPackageSystem.WarmUpRequests(Path.Combine(AppContext.BaseDirectory, BuiltInResources.DefaultFolderName, BaseVersionFile));
        }
        catch (Exception)
        {
            // As above: the real request meets any failure itself.
        }
    }

    /// <summary>The manifest check's curve and hash once, so the first real check does not wait for the library to load.</summary>
    static void LoadCrypto()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        byte[] data = [1, 2, 3];
        byte[] signature = key.SignData(data, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
        using var imported = ECDsa.Create();
        imported.ImportSubjectPublicKeyInfo(key.ExportSubjectPublicKeyInfo(), out _);
        _ = imported.VerifyData(data, signature, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
    }
}
