using Stormkins.Engine;
using Stormkins.Engine.Hosting;

var world = new World();
var fps = 60;
for (var i = 0; i < args.Length - 1; i++)
    if (args[i] == "--fps") fps = int.Parse(args[i + 1]);
var loop = new FrameLoop(world, fps);
var frames = 0L;
var maxFrames = args.Contains("--exit-after-frames") ? long.Parse(args[Array.IndexOf(args, "--exit-after-frames") + 1]) : long.MaxValue;
loop.StopCheck = () => ++frames >= maxFrames ? 0 : null;
return loop.Run();
