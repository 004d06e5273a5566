namespace Tessaly.Platform;

/// <summary>Hands every call to each of its services in turn (the local record, then the upload).</summary>
public sealed class TeeAnalyticsService(params IAnalyticsService[] services) : IAnalyticsService, IDisposable
{
    private readonly IAnalyticsService[] services = services.ToArray();

    public bool CollectionEnabled => services.Length > 0 && services[0].CollectionEnabled;

    /// <summary>The services, in the order calls reach them.</summary>
    public IReadOnlyList<IAnalyticsService> Services => services;

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        foreach (var s in services)
        {
            s.SetAnalyticsCollectionEnabled(enabled);
        }
    }

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        foreach (var s in services)
        {
            s.LogEvent(name, parameters);
        }
    }

    public void Dispose()
    {
        foreach (var s in services)
        {
            (s as IDisposable)?.Dispose();
        }
    }
}
