/*
 * Checks how the engine's Console passes messages to MessageLogged handlers: on which thread, with
 * which type and stack trace, under concurrent use, and when a handler misbehaves. Messages are
 * observed either through a handler the test adds or through Logs from the base class. Handlers
 * stay subscribed until they are removed, so each test takes its own away again.
 */
namespace Orvex.Tests;

public sealed class ConsoleTests : EngineTest
{
    [Fact]
    public void A_message_from_another_thread_is_delivered_on_that_thread_to_a_subscriber_added_on_a_third()
    {
        var received = new List<(string Message, LogType Type, int Thread)>();
        LogMessageHandler handler = (message, _, type) =>
        {
            lock (received)
            {
                received.Add((message, type, Environment.CurrentManagedThreadId));
            }
        };
        var subscriber = new Thread(() => Console.MessageLogged += handler);
        subscriber.Start();
        // The subscribing thread has ended before anything is logged, which shows that a
        // subscription does not belong to the thread that made it.
        subscriber.Join();

        int loggingThread = 0;
        var logger = new Thread(() =>
        {
            loggingThread = Environment.CurrentManagedThreadId;
            Console.LogWarning("from a worker");
        });
        logger.Start();
        // Waiting for the thread makes its writes to loggingThread and received visible here
        // before they are compared.
        logger.Join();
        Console.MessageLogged -= handler;
        // Must not reach the removed handler; a second entry would make Single fail.
        Console.Log("after removal");

        (string message, LogType type, int thread) = Assert.Single(received);
        Assert.Equal("from a worker", message);
        Assert.Equal(LogType.Warning, type);
        Assert.Equal(loggingThread, thread);
    }

    [Fact]
    public void Many_threads_logging_while_subscribers_come_and_go_lose_nothing()
    {
        const int threads = 8;
        const int perThread = 200;
        // Each of the 8 workers adds and removes a handler around each of its 200 messages, so the
        // handler list changes while others are raising it. All 1600 messages must still reach
        // Logs.
        Parallel.For(0, threads, t =>
        {
            LogMessageHandler noop = (_, _, _) => { };
            for (int i = 0; i < perThread; i++)
            {
                Console.MessageLogged += noop;
                Console.Log($"t{t} m{i}");
                Console.MessageLogged -= noop;
            }
        });
        Assert.Equal(threads * perThread, Logs.Count(l => l.Message.StartsWith('t')));
    }

    [Theory]
    [InlineData(LogType.Info)]
    [InlineData(LogType.Warning)]
    [InlineData(LogType.Error)]
    public void Each_channel_carries_its_type_and_the_stack_of_the_caller(LogType type)
    {
        switch (type)
        {
            case LogType.Info:
                Console.Log("message");
                break;
            case LogType.Warning:
                Console.LogWarning("message");
                break;
            default:
                Console.LogError("message");
                break;
        }
        LoggedMessage logged = Assert.Single(Logs);
        Assert.Equal(type, logged.Type);
        // The trace has to lead back to the method that logged, so this method's own name must
        // appear in it.
        Assert.Contains(nameof(Each_channel_carries_its_type_and_the_stack_of_the_caller), logged.StackTrace);
    }

    [Fact]
    public void A_subscriber_that_raises_or_logs_does_not_break_the_others()
    {
        // Added before the echoing handler, so its exception would keep that one from being called
        // if it ended the delivery.
        LogMessageHandler throws = (_, _, _) => throw new InvalidOperationException("subscriber broke");
        LogMessageHandler echoes = (message, _, _) => Console.Log("echo " + message);
        Console.MessageLogged += throws;
        Console.MessageLogged += echoes;
        try
        {
            Console.Log("hello");
        }
        finally
        {
            Console.MessageLogged -= throws;
            Console.MessageLogged -= echoes;
        }
        // The message logged from inside a handler is not delivered to Logs. If it were passed on
        // to the handlers, echoes would answer its own output without end.
        Assert.Equal(["hello"], Logs.Select(l => l.Message));
    }

    [Fact]
    public void An_exception_is_logged_with_its_inner_errors()
    {
        var error = new InvalidOperationException("outer", new FormatException("inner"));
        Console.LogException(error);
        LoggedMessage logged = Assert.Single(Logs);
        Assert.Equal(LogType.Exception, logged.Type);
        // The message holds the short type name and the outer text; the inner exception is found
        // only in the stack trace text.
        Assert.Equal("InvalidOperationException: outer", logged.Message);
        Assert.Contains("FormatException: inner", logged.StackTrace);
    }
}
