/*
 * Checks the tag, entry type and on/off switch of the static SuperLog through captured entries.
 * Both enable and tag are static and outlive a test, so Dispose sets them back to the values other
 * tests expect, even after a failed assertion.
 */
using Engine;

namespace Orvel.Tests;

[Collection("Engine")]
public sealed class SuperLogTests : IDisposable
{
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        SuperLog.enable = true;
        SuperLog.tag = "Orvel";
        _log.Dispose();
    }

    [Theory]
    [InlineData(LogType.Log)]
    [InlineData(LogType.Warning)]
    [InlineData(LogType.Error)]
    [InlineData(LogType.Assert)]
    public void EntriesCarryTheTagAColonAndABlank(LogType type)
    {
        SuperLog.Log(type, "hello");

        var entry = Assert.Single(_log.Entries);
        Assert.Equal(type, entry.Type);
        Assert.Equal("Orvel: hello", entry.Message);
    }

    [Fact]
    public void TheShortcutsWriteTheirTypes()
    {
        SuperLog.tag = "Fw";
        SuperLog.Log("a");
        SuperLog.LogWarning("b");
        SuperLog.LogError("c");
        SuperLog.Assert(false, "d");
        SuperLog.Assert(true, "never");
        // Of the three Assert calls only the failed one with a message leaves an entry, so six
        // calls give four entries.
        SuperLog.Assert(false);

        Assert.Equal([(LogType.Log, "Fw: a"), (LogType.Warning, "Fw: b"), (LogType.Error, "Fw: c"), (LogType.Assert, "Fw: d")],
            _log.Entries.Select(e => (e.Type, e.Message)));
    }

    [Fact]
    public void SwitchedOffOnlyExceptionsAreWritten()
    {
        SuperLog.enable = false;

        SuperLog.Log("a");
        SuperLog.LogWarning("b");
        SuperLog.LogError("c");
        SuperLog.Assert(false, "d");
        // Exceptions bypass the switch, so this is the one call of five that is written.
        SuperLog.LogException(new InvalidOperationException("kept"));

        var entry = Assert.Single(_log.Entries);
        Assert.Equal(LogType.Exception, entry.Type);
        Assert.Contains("kept", entry.Message);
    }
}
