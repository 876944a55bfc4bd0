using Tessaly.Bench;
using Tessaly.Bench.Game;
using Tessaly.Bench.Server;

if (args is ["analysis", ..])
    return InstantKataGo.Run();

// Arguments name the sections to measure; without any, all are.
(string Name, Func<IAsyncEnumerable<Figure>> Measure)[] sections =
[
    ("window", () => WindowFigures.Measure().ToAsyncEnumerable()),
    ("screens", () => ScreenFigures.Measure().ToAsyncEnumerable()),
    ("problems", () => ProblemFigures.Measure().ToAsyncEnumerable()),
    ("server", ServerFigures.MeasureAsync),
];

var names = sections.Select(section => section.Name).ToList();
if (args.Except(names).FirstOrDefault() is { } unknown)
{
    Console.Error.WriteLine($"There is no section \"{unknown}\". Try: {string.Join(", ", names)}");
    return 2;
}

foreach (var (name, measure) in sections.Where(section => args.Length == 0 || args.Contains(section.Name)))
{
    Console.WriteLine(Figure.Heading(name));
    await foreach (var figure in measure())
        Console.WriteLine(figure);
    Console.WriteLine();
}

return 0;
