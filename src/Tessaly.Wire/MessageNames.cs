/*
 * Holds the message names as compile-time constants, so an assembly that uses one keeps the old
 * text until it is rebuilt.
 */
namespace Tessaly.Wire;

/// <summary>The names of the request/response messages; <see cref="SocketEvents"/> turns them into events.</summary>
public static class MessageNames
{
    /// <summary>
    /// The constants for reads leave out the "get" of their text, as TsumegoProblem is
    /// "tsumego_get_problem", so the text cannot be derived from the identifier.
    /// </summary>
    public const string TsumegoPlayMode = "tsumego_get_play_mode";
    public const string TsumegoRankDefinition = "tsumego_get_rank_definition";
    public const string TsumegoRankProgress = "tsumego_get_rank_progress";
    public const string TsumegoUpdateRankProgress = "tsumego_update_rank_progress";
    public const string TsumegoProblemList = "tsumego_get_problem_list";
    public const string TsumegoSolvedProblemList = "tsumego_get_solved_problem_list";
    public const string TsumegoProblem = "tsumego_get_problem";
    public const string TsumegoSubmitAnswer = "tsumego_submit_answer";
    public const string ConsumeGold = "consume_gold";
    public const string AuthProviderSignIn = "auth_provider_sign_in";
    public const string TsumegoReportProblem = "tsumego_report_problem";
}
