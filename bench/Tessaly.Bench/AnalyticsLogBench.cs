using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using Tessaly.Platform;

namespace Tessaly.Bench;

/// <summary>
/// The cost of one analytics event on the game's frame: the local record alone, and the local record with the
/// upload beside it while the collection server is down (every request fails and the worker backs off). The
/// event's call only queues it in both cases, so the outage must not show in the figure.
/// </summary>
[MemoryDiagnoser]
public class AnalyticsLogBench
{
    private readonly AnalyticsParameter[] parameters = [new("game_play", "Play Game 12")];
    private string folder = null!;
    private IAnalyticsService service = null!;

    [Params("local", "upload-down")]
    public string Sink { get; set; } = "local";

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("tessaly-bench-analytics-").FullName;
        var local = new JsonlAnalyticsService(Path.Combine(folder, "analytics.jsonl"));
        if (Sink == "local")
        {
            service = local;
        }
        else
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            var port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            var upload = new MeasurementUploadService(new Uri($"http://127.0.0.1:{port}/collect"), "bench",
                Path.Combine(folder, "queue.db"), options: new AnalyticsUploadOptions { Capacity = 1000, FinalSendTime = TimeSpan.Zero });
            service = new TeeAnalyticsService(local, upload);
        }
        service.SetAnalyticsCollectionEnabled(true);
    }

    [Benchmark]
    public void LogEvent() => service.LogEvent("level_up", parameters);

    [GlobalCleanup]
    public void Cleanup()
    {
        (service as IDisposable)?.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}
