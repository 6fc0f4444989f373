using System.Reflection;
using Freewheel.Authoring;

// Writes level files and recorded rides into the repository, so that anyone can change a level and make it again:
//   dotnet run --project tools/Freewheel.Authoring -- list
//   dotnet run --project tools/Freewheel.Authoring -- TASK [TASK…]      (or "all")
var tasks = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(IAuthoringTask).IsAssignableFrom(t) && t is { IsClass: true, IsAbstract: false })
    .Select(t => (IAuthoringTask)Activator.CreateInstance(t)!)
    .OrderBy(t => t.Name, StringComparer.Ordinal)
    .ToList();

if (args.Length == 0 || args[0] is "list" or "--help" or "-h")
{
    Console.WriteLine("usage: freewheel-author TASK [TASK...] | all | list");
    foreach (var t in tasks) Console.WriteLine($"  {t.Name,-22} {t.Summary}");
    return args.Length == 0 ? 2 : 0;
}

var chosen = new List<IAuthoringTask>();
foreach (var name in args)
{
    if (name == "all") { chosen.AddRange(tasks); continue; }
    var task = tasks.FirstOrDefault(t => t.Name == name);
    if (task is null)
    {
        Console.Error.WriteLine($"freewheel-author: no task named \"{name}\"; \"list\" shows them.");
        return 2;
    }
    chosen.Add(task);
}

var root = RepositoryRoot.Find();
foreach (var task in chosen.Distinct())
{
    var written = task.Write(root, Console.Out);
    Console.WriteLine($"{task.Name}: wrote {written.Count} file(s)");
}
return 0;
