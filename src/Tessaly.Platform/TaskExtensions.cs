namespace Tessaly.Platform;

public static class TaskExtensions
{
    /// <summary>Lets a task run on its own. Should it fail, the error is reported like that of any callback.</summary>
    public static async void Forget(this Task task) => await task;
}
