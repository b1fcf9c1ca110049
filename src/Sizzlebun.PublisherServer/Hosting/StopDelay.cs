namespace Sizzlebun.PublisherServer.Hosting;

/// <summary>
/// On a stop, the instance first keeps serving for a moment with /health saying 503, so a load
/// balancer that checks it takes the instance out before it stops listening; then Kestrel stops
/// accepting and lets what is in flight finish.
/// </summary>
public sealed class StopDelay(TimeSpan delay) : IHostedLifecycleService
{
    public Task StoppingAsync(CancellationToken cancellationToken) =>
        delay > TimeSpan.Zero ? Task.Delay(delay, cancellationToken).ContinueWith(_ => { }, TaskScheduler.Default) : Task.CompletedTask;

    public Task StartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StartingAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StartedAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StoppedAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
