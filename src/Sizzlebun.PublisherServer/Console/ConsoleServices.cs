using Microsoft.Extensions.DependencyInjection.Extensions;
using Sizzlebun.PublisherServer.Configuration;

namespace Sizzlebun.PublisherServer.PublisherConsole;

/// <summary>What the console needs, registered in one call; none of it runs while there is no password file.</summary>
public static class ConsoleServices
{
    public static void Add(IServiceCollection services, IConfiguration settings, string configPath)
    {
        var options = ConsoleOptions.From(settings, configPath);
        services.AddSingleton(options);
        // A test may register its own clock first.
        services.TryAddSingleton(TimeProvider.System);
        services.AddSingleton(services => new ConsoleSessions(services.GetRequiredService<TimeProvider>()));
        services.AddSingleton(services => new SignInLimiter(services.GetRequiredService<TimeProvider>()));
        services.AddSingleton<ConsoleGate>();
        services.AddSingleton(new ConfigHistory(options.HistoryFolder));
        services.AddSingleton(services => new ConfigEditor(
            services.GetRequiredService<PublisherConfigStore>(), services.GetRequiredService<ConfigHistory>()));
    }
}
