using System.CommandLine;
using Zorbit.Player;

var framesOption = new Option<int>("--frames")
{
    Description = "Number of frames to run before quitting.",
    DefaultValueFactory = _ => 120,
};
framesOption.Validators.Add(result =>
{
    if (result.GetValueOrDefault<int>() < 1)
    {
        result.AddError($"--frames must be at least 1, not {result.GetValueOrDefault<int>()}.");
    }
});

var fpsOption = new Option<int>("--fps")
{
    Description = "Frames per second the player paces itself to.",
    DefaultValueFactory = _ => 60,
};
fpsOption.Validators.Add(result =>
{
    int fps = result.GetValueOrDefault<int>();
    if (fps is < 1 or > 1000)
    {
        result.AddError($"--fps must be between 1 and 1000, not {fps}.");
    }
});

var root = new RootCommand("Plays a Zorbit game on the desktop.") { framesOption, fpsOption };
root.SetAction(parse => HeadlessRun.Run(parse.GetValue(framesOption), parse.GetValue(fpsOption), System.Console.Out));
return root.Parse(args).Invoke();
