/*
 * Plays one hundred thousand seeded cases through a ReceivePathFuzzer and passes only if nothing
 * unexpected was logged and more than half as many frames arrived.
 */
using Orvex;

namespace Framework.Tests.net;

[Collection("Host")]
public class ReceivePathFuzzTests
{
    [Fact]
    public void Hundred_thousand_random_streams_through_the_receive_path()
    {
        using var host = new TestHost();
        var error = Console.Error;
        var level = Log.LogLevel;
        Console.SetError(TextWriter.Null); // dropped frames are logged as errors by design
        Log.LogLevel = LogLevel.Error;
        try
        {
            // Declared inside the try, so it is disposed before the finally block turns console
            // errors and the log level back on.
            using var fuzzer = new ReceivePathFuzzer();
            var rng = new Random(20261223);
            for (int i = 0; i < 100_000; i++) fuzzer.RunRandomCase(rng);
            Assert.Empty(fuzzer.Unexpected);
            Assert.Equal(100_000, fuzzer.Cases);
            Assert.True(fuzzer.FramesDelivered > 50_000);
        }
        finally
        {
            Console.SetError(error);
            Log.LogLevel = level;
        }
    }
}
