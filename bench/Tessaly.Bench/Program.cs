/*
 * Runs the benchmark sections that the arguments name, one after another, and prints each heading
 * and its lines. A section's work starts only when its turn comes, and its lines are printed as
 * they arrive, so a long one shows its progress. An unknown argument ends the program with code 2
 * before anything is measured.
 */
using Tessaly.Bench;
using Tessaly.Bench.Game;
using Tessaly.Bench.Server;

// Must precede the check of names, which would refuse this word as no section.
if (args is ["analysis", ..])
    return InstantKataGo.Run();

// Arguments name the sections to measure; without any, all but the long ones are.
(string Name, string Heading, bool IsLong, Func<IAsyncEnumerable<object>> Measure)[] sections =
[
    ("window", Figure.Heading("window"), false, () => WindowFigures.Measure().ToAsyncEnumerable()),
    ("peers", Figure.Heading("peers"), false, () => PeerFigures.Measure().ToAsyncEnumerable()),
    ("screens", Figure.Heading("screens"), false, () => ScreenFigures.Measure().ToAsyncEnumerable()),
    ("problems", Figure.Heading("problems"), false, () => ProblemFigures.Measure().ToAsyncEnumerable()),
    ("server", Figure.Heading("server"), false, ServerFigures.MeasureAsync),
    ("katago", Figure.Heading("katago"), false, KataGoFigures.MeasureAsync),
    ("levels", LevelMatches.Heading, true, () => LevelMatches.PlayAsync([.. args.Intersect(LevelMatches.Efforts)])),
    ("count", CountFigures.Heading, true, CountFigures.MeasureAsync),
];

// The levels' section may be followed by the search efforts to play, all of them by default.
var names = sections.Select(section => section.Name).ToList();
// An effort is accepted only beside "levels"; alone it is reported as unknown.
if (args.Except(names).Except(args.Contains("levels") ? LevelMatches.Efforts : []).FirstOrDefault() is { } unknown)
{
    Console.Error.WriteLine($"There is no section \"{unknown}\". Try: {string.Join(", ", names)}");
    Console.Error.WriteLine($"After levels, an effort may follow: {string.Join(", ", LevelMatches.Efforts)}");
    return 2;
}

// Sections run in the table's order, whatever the order of the arguments, and a name given twice
// runs once.
foreach (var (_, heading, _, measure) in sections.Where(section =>
    args.Length == 0 ? !section.IsLong : args.Contains(section.Name)))
{
    Console.WriteLine(heading);
    await foreach (var line in measure())
        Console.WriteLine(line);
    Console.WriteLine();
}

return 0;
