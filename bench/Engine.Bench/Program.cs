using System.Globalization;
using Stormkins.Bench.Engine;

// Engine core figures, headless. Usage: dotnet run -c Release --project bench/Engine.Bench [-- --frames N]
// Each figure is one entry below; a new one is a method returning a Figure, added to the list.
var frames = args.Length > 1 && args[0] == "--frames" ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5000;

var figures = new List<Func<Figure>>
{
    () => FrameFigures.IdleComponents(frames),
    () => FrameFigures.EmptyFrameHooks(frames),
    () => FrameFigures.WaitingTasks(frames),
    () => FrameFigures.InstantiateTemplate(50),
    () => WebRequestFigures.FramesUntilTaskSeesCompletion(100),
};

var missed = 0;
foreach (var measure in figures)
{
    var figure = measure();
    Console.WriteLine(figure);
    if (!figure.Met) missed++;
}
return missed == 0 ? 0 : 1;
