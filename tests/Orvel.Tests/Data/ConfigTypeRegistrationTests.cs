/*
 * Checks which classes DataUtility.RegisterTypes admits for type tags, either one by one or by
 * namespace within an assembly. ConfigTypeRegistry.IsRegistered then shows the outcome.
 * Registrations outlast the test that makes them, so the namespace tests use classes that the
 * others do not register.
 */
using System.Numerics;
using Orvel.Tests.Data.Configs;
using Orvel.Tests.Data.Configs.Deeper;

namespace Orvel.Tests.Data;

[Collection("Engine")]
public class ConfigTypeRegistrationTests
{
    [Theory]
    [InlineData(typeof(FileInfo))]
    [InlineData(typeof(List<int>))]
    [InlineData(typeof(object))]
    [InlineData(typeof(Vector3))]
    [InlineData(typeof(RuntimeException))]
    [InlineData(typeof(Newtonsoft.Json.Linq.JObject))]
    [InlineData(typeof(Platform.Compression.Lzma))]
    [InlineData(typeof(ITrack))]
    [InlineData(typeof(TrackBase))]
    [InlineData(typeof(Wrapper<>))]
    [InlineData(typeof(Action))]
    public void Framework_system_and_uncreatable_types_are_refused(Type type)
    {
        var ex = Assert.Throws<RuntimeException>(() => DataUtility.RegisterTypes(type));

        Assert.Contains("cannot be registered for type tags", ex.Message);
        Assert.False(ConfigTypeRegistry.IsRegistered(type));
    }

    [Fact]
    public void A_namespace_registers_its_classes_and_those_below_only()
    {
        int count = DataUtility.RegisterTypes(typeof(ConfigTypeRegistrationTests).Assembly, "Orvel.Tests.Data.Configs.Deeper");

        // The result counts the classes registered; reading a tagged DeepTrack then proves that
        // the entry works.
        Assert.Equal(1, count);
        Assert.True(ConfigTypeRegistry.IsRegistered(typeof(DeepTrack)));
        Assert.IsType<DeepTrack>(DataUtility.FromJson<Holder>(
            "{\"track\": {\"$type\": \"Orvel.Tests.Data.Configs.Deeper.DeepTrack, Orvel.Tests\"}}")!.track);
        Assert.False(ConfigTypeRegistry.IsRegistered(typeof(ConfigsElsewhere.LookAlikeTrack)));
    }

    [Fact]
    public void A_namespace_prefix_must_end_at_a_dot()
    {
        // As plain text this is the beginning of "ConfigsElsewhere", but it ends inside a name
        // part, so it must not match that namespace.
        DataUtility.RegisterTypes(typeof(ConfigTypeRegistrationTests).Assembly, "Orvel.Tests.Data.ConfigsEl");

        Assert.False(ConfigTypeRegistry.IsRegistered(typeof(ConfigsElsewhere.LookAlikeTrack)));
    }
}
