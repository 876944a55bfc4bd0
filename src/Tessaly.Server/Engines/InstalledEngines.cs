using Tessaly.Server.Engines.GnuGo;
using Tessaly.Server.Engines.KataGo;
using Tessaly.Wire;

namespace Tessaly.Server.Engines;

/// <summary>Chooses the best engine that this machine has. None is started before its first query.</summary>
internal static class InstalledEngines
{
    public static IGoEngine Choose(ServerSettings settings, ServerConfig config, TimeProvider clock, ServerLog log)
    {
        var models = settings.KataGoLevelModels.Values.Append(settings.KataGoModel).OfType<string>().ToList();
        if (models.Count > 0)
        {
            var missingModel = models.Find(model => !File.Exists(model));
            if (missingModel is null && FindProgram(settings.KataGo) is { } kataGo)
            {
                log($"KataGo plays: {kataGo}", important: true);
                return new KataGoEngine(kataGo, settings, config.katago, clock, log);
            }

            log($"KataGo cannot play: {missingModel ?? settings.KataGo} was not found.", important: true);
        }

        if (FindProgram(settings.GnuGo) is { } gnuGo)
        {
            log($"GNU Go plays: {gnuGo}", important: true);
            return new GnuGoEngine(gnuGo, clock);
        }

        log(NoEngine.Advice, important: true);
        return new NoEngine();
    }

    private static string? FindProgram(string name)
    {
        if (Path.GetFileName(name) != name)
            return File.Exists(name) ? Path.GetFullPath(name) : null;

        var searchPath = Environment.GetEnvironmentVariable("PATH") ?? "";
        return searchPath.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Append("/usr/games")
            .SelectMany(folder => new[] { Path.Combine(folder, name), Path.Combine(folder, name + ".exe") })
            .FirstOrDefault(File.Exists);
    }

    private sealed class NoEngine : IGoEngine
    {
        public const string Advice =
            "No Go engine was found. Install GNU Go (the package gnugo), or set TESSALY_KATAGO and "
            + "TESSALY_KATAGO_MODEL, and start again.";

        public Task<EngineAnswer> AnalyseAsync(EngineQuery query, CancellationToken cancellation) =>
            Task.FromResult(EngineAnswer.Refusal(Advice, EngineRefusal.NoEngine));
    }
}
