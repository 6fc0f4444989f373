namespace Freewheel.Authoring;

/// <summary>Finds the repository root (the folder holding Freewheel.slnx) from the working folder upwards.</summary>
public static class RepositoryRoot
{
    public static string Find()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Freewheel.slnx"))) return dir.FullName;
        throw new InvalidOperationException("run the authoring tool inside the repository (Freewheel.slnx not found above the working folder)");
    }
}
