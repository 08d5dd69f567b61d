/*
 * Pins the exact text and LogType that the logging facade and ConsoleLogger write to the platform
 * log. The constructor fixes the console logger's static culture and clock so that each timestamp
 * can be compared literally, and Dispose clears them again. Most tests log a message and read it
 * back from Log.Lines; the others check the list of loggers, delivery from worker threads, and the
 * facade's registration with UpdateManager.
 */
using System.Globalization;
using Ostrelan.Platform;
using Tavrin.Log;
using VeskCo.Utils;
using LogFacade = Tavrin.Log.Log;

namespace Ostrelan.Game.Tests.Core;

public sealed class LogTests : GameTest
{
    public LogTests()
    {
        ConsoleLogger.Culture = CultureInfo.InvariantCulture;
        // Prints as 12/30/2026 07:05:09 in the invariant culture, the prefix expected throughout
        // this class.
        ConsoleLogger.Clock = () => new DateTime(2026, 12, 30, 7, 5, 9);
    }

    public override void Dispose()
    {
        // Both are static, so a fixed clock or culture left here would reach later tests.
        ConsoleLogger.Culture = null;
        ConsoleLogger.Clock = null;
        base.Dispose();
    }

    [Fact]
    public void Silent_levels_write_nothing()
    {
        LogFacade.Trace("t");
        LogFacade.Debug("d");
        LogFacade.Info("i");
        LogFacade.Warning("w");
        // The silence is the facade's doing: called directly, ConsoleLogger does write these
        // levels, as a later test shows.
        Assert.Empty(Log.Lines);
    }

    [Fact]
    public void Error_before_the_context_is_set_has_empty_context()
    {
        LogFacade.Error("disk full");
        var line = Assert.Single(Log.Lines);
        Assert.Equal(LogType.Error, line.Type);
        // An unset id or address prints as nothing, but an unset port prints as 0.
        Assert.Equal("[12/30/2026 07:05:09] disk full\n(GameId:; GameIp:; GamePort:0)", line.Message);
    }

    [Fact]
    public void Error_carries_the_server_context()
    {
        LogFacade.SetGameIp("10.1.2.3");
        LogFacade.SetGamePort(25006);
        LogFacade.Error("x");
        Assert.EndsWith("\n(GameId:; GameIp:10.1.2.3; GamePort:25006)", Log.Lines[0].Message);
    }

    [Fact]
    public void Exception_without_a_stack_trace_still_prints_the_dashes()
    {
        // An exception that was never thrown has a null StackTrace, so an empty line stands
        // between the dashes and the context.
        LogFacade.Exception(new InvalidOperationException("bad state"));
        var line = Assert.Single(Log.Lines);
        Assert.Equal(LogType.Error, line.Type);
        Assert.Equal(
            "[12/30/2026 07:05:09] bad state\n----------------------------------------\n\n(GameId:; GameIp:; GamePort:0)",
            line.Message);
    }

    [Fact]
    public void Remote_logger_is_attached_once_after_the_console_logger()
    {
        LogFacade.EnableGameServerLogging();
        // The second call must change nothing, since another remote logger would ship each error
        // once more.
        LogFacade.EnableGameServerLogging();
        var loggers = LogFacade.Instance.Loggers;
        Assert.Equal(2, loggers.Count);
        Assert.IsType<ConsoleLogger>(loggers[0]);
        Assert.IsType<LogglyLogger>(loggers[1]);
    }

    [Theory]
    [InlineData("WriteTrace", "[12/30/2026 07:05:09] TRACE: m\n(GameId:; GameIp:; GamePort:0)", LogType.Log)]
    [InlineData("WriteDebug", "[12/30/2026 07:05:09] DEBUG: m\n(GameId:; GameIp:; GamePort:0)", LogType.Log)]
    [InlineData("WriteInfo", "[12/30/2026 07:05:09] m\n(GameId:; GameIp:; GamePort:0)", LogType.Log)]
    [InlineData("WriteWarning", "[12/30/2026 07:05:09] m\n(GameId:; GameIp:; GamePort:0)", LogType.Warning)]
    public void Console_logger_formats_every_level(string method, string expected, LogType type)
    {
        var logger = new ConsoleLogger(LogFacade.Instance);
        // Calls the logger directly, past the facade's silent levels, and by name because
        // attribute arguments cannot hold delegates. Trace and debug are marked in the text, while
        // info and warning differ only in their LogType.
        typeof(ConsoleLogger).GetMethod(method)!.Invoke(logger, ["m"]);
        var line = Assert.Single(Log.Lines);
        Assert.Equal(expected, line.Message);
        Assert.Equal(type, line.Type);
    }

    [Fact]
    public void Errors_from_another_thread_reach_the_platform_log_listeners()
    {
        // The listener may run on several worker threads at once, so the collection must allow
        // concurrent adds.
        var received = new System.Collections.Concurrent.ConcurrentBag<string>();
        void Listener(string message, string stack, LogType type) => received.Add(message);
        PlatformLog.MessageReceived += Listener;
        try
        {
            // Creates the facade on the test's thread, so that no worker is the first to do it.
            _ = LogFacade.Instance;
            Parallel.For(0, 50, i => LogFacade.Error("from worker " + i));
        }
        finally
        {
            // The event is static, so the listener is removed even when a worker throws.
            PlatformLog.MessageReceived -= Listener;
        }

        Assert.Equal(50, received.Count(m => m.Contains("from worker")));
    }

    [Fact]
    public void The_facade_unregisters_itself_when_the_application_quits()
    {
        _ = LogFacade.Instance;
        // Each count is read after a standard dispatch, so the test does not depend on registering
        // or unregistering taking effect any sooner.
        UpdateManager.Instance.DispatchStandard();
        Assert.Equal(1, UpdateManager.Instance.StandardCount);
        UpdateManager.Instance.DispatchQuit();
        UpdateManager.Instance.DispatchStandard();
        Assert.Equal(0, UpdateManager.Instance.StandardCount);
    }
}
