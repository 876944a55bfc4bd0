using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Http;
using Tessaly.Server.Players;
using Tessaly.Server.Storage;

namespace Tessaly.Server.Http;

/// <summary>Takes the two files of a game record that a player sends with a bug report.</summary>
internal sealed partial class UploadEndpoint(PlayerStore players, string folder)
{
    public const string Prefix = "/upload/";

    private const int MaxBytes = 1024 * 1024;

    public async Task HandleAsync(HttpContext context)
    {
        // Neither half of an accepted name can hold a separator, so the file stays in the folder.
        var name = context.Request.Path.Value![Prefix.Length..];
        var player = RecordName().Match(name).Groups["player"].Value;
        if (!PlayerStore.IsValidId(player))
        {
            await context.RefuseAsync(StatusCodes.Status400BadRequest, "This is not the name of a game record.");
            return;
        }

        if (await players.FindAsync(player) is null)
        {
            await context.RefuseAsync(StatusCodes.Status403Forbidden, "This player is not known here.");
            return;
        }

        var content = await context.ReadBodyAsync(MaxBytes);
        Directory.CreateDirectory(folder);
        PrivateFile.Write(Path.Combine(folder, name), content, overwrite: true);
        await context.AnswerAsync("{}");
    }

    [GeneratedRegex(@"\A(?<player>.+)-tessaly_[ef]-[0-9]{4}(-[0-9]{2}){5}\.(dat|meta)\z")]
    private static partial Regex RecordName();
}
