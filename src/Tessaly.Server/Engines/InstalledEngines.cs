using Tessaly.Server.Engines.GnuGo;
using Tessaly.Server.Engines.KataGo;
using Tessaly.Wire;

namespace Tessaly.Server.Engines;

/// <summary>
/// Chooses the best engine that this machine has. None is started before its first query, or before a GNU Go is asked
/// whether it can play, ahead of a game's sale. A KataGo that was set up but cannot play is named in the log with the
/// setting to mend, and GNU Go plays in its place with a word to the player. A GNU Go that cannot play is named so too,
/// and then no engine plays.
/// </summary>
internal static class InstalledEngines
{
    /// <param name="settingProblem">Gets what is wrong with an engine's setting, in place of the log.</param>
    public static IGoEngine Choose(
        ServerSettings settings, ServerConfig config, TimeProvider clock, ServerLog log, Action<string> settingProblem)
    {
        var defaults = new ServerSettings("");
        IGoEngine standIn;
        if (FindProgram(settings.GnuGo) is { } gnuGo)
        {
            var named = settings.GnuGo == defaults.GnuGo
                ? $"GNU Go ({gnuGo}, found on the search path as TESSALY_GNUGO is not set)"
                : $"TESSALY_GNUGO ({gnuGo})";
            standIn = new GnuGoEngine(gnuGo, clock, reason => settingProblem(
                $"GNU Go cannot play: {named} {reason}{(reason.EndsWith('.') ? "" : ".")} It is not started again. "
                + NoEngine.Advice));
        }
        else
        {
            var named = settings.GnuGo == defaults.GnuGo
                ? "GNU Go was not found on the search path nor in /usr/games"
                : $"TESSALY_GNUGO ({settings.GnuGo}) was not found";
            standIn = new NoEngine($"No Go engine can play: {named}. " + NoEngine.Advice);
        }

        var models = settings.KataGoLevelModels.Values.Append(settings.KataGoModel).OfType<string>().ToList();
        var setUp = models.Count > 0 || settings.KataGo != defaults.KataGo || settings.KataGoConfigFile is not null;
        if (setUp)
        {
            var program = FindProgram(settings.KataGo);
            var missing = Missing(settings, models, program);
            if (missing is null)
            {
                log($"KataGo plays: {program}", important: true);
                return new KataGoEngine(program!, settings, config.katago, standIn, clock, log, settingProblem);
            }

            var instead = standIn.CanPlay ? " GNU Go plays in its place." : "";
            settingProblem($"KataGo cannot play: {missing}.{instead}");
            if (standIn.CanPlay)
                standIn = new Noticed(standIn, EngineNotice.KataGoMissing);
        }

        if (standIn is NoEngine none)
            settingProblem(none.Reason);
        else
            log($"GNU Go plays: {FindProgram(settings.GnuGo)}", important: true);
        return standIn;
    }

    /// <summary>What KataGo lacks, as the setting to mend, or null if it has all it needs.</summary>
    private static string? Missing(ServerSettings settings, List<string> models, string? program)
    {
        if (models.Count == 0)
            return "TESSALY_KATAGO_MODEL is not set; it names the model that KataGo plays with";
        if (models.Find(model => !File.Exists(model)) is { } model)
            return $"{KataGoEngine.ModelSetting(settings, model)} ({model}) was not found";
        if (program is null && settings.KataGo == new ServerSettings("").KataGo)
            return "katago was not found on the search path; set TESSALY_KATAGO to the program";
        if (program is null)
            return $"TESSALY_KATAGO ({settings.KataGo}) was not found";
        if (settings.KataGoConfigFile is { } file && !File.Exists(file))
            return $"TESSALY_KATAGO_CONFIG ({file}) was not found";
        return null;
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

    /// <summary>Answers with a word to the player that another engine than the one set up plays.</summary>
    private sealed class Noticed(IGoEngine engine, string notice) : IGoEngine, IDisposable
    {
        public int Capacity => engine.Capacity;

        public bool CanPlay => engine.CanPlay;

        public string WorkerFor(EngineQuery query) => engine.WorkerFor(query);

        public Task<bool> CanPlayAsync() => engine.CanPlayAsync();

        // An engine that cannot play either refuses as if there were none, which tells the player enough.
        public async Task<EngineAnswer> AnalyseAsync(EngineQuery query, CancellationToken cancellation)
        {
            var answer = await engine.AnalyseAsync(query, cancellation);
            if (engine.CanPlay)
                answer.Json["notice"] = notice;
            return answer;
        }

        public void Dispose() => (engine as IDisposable)?.Dispose();
    }

    private sealed class NoEngine(string reason) : IGoEngine
    {
        public const string Advice =
            "Install GNU Go (the package gnugo) or name it in TESSALY_GNUGO, or set TESSALY_KATAGO and "
            + "TESSALY_KATAGO_MODEL, and start again.";

        /// <summary>For whoever runs the server: what is missing, and what to do.</summary>
        public string Reason => reason;

        public bool CanPlay => false;

        public Task<EngineAnswer> AnalyseAsync(EngineQuery query, CancellationToken cancellation) =>
            Task.FromResult(EngineAnswer.Refusal(reason, EngineRefusal.NoEngine));
    }
}
