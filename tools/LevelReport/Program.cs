using LevelReport;

var o = new PlayOptions();
var spec = LevelCatalog.All[int.Parse(args[0])];
var sw = System.Diagnostics.Stopwatch.StartNew();
var r = Job.Run(spec, int.Parse(args[1]), o);
Console.WriteLine($"{r} in {sw.ElapsedMilliseconds} ms");
