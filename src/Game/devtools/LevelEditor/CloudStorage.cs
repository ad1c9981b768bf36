using Quorvel.Engine;

/// <summary>
/// The cloud storage the level sets could be kept in. The game has no such storage: every load completes at once
/// with no text and every save does nothing, so the editor keeps its sets locally.
/// </summary>
public sealed class CloudStorage : Behaviour
{
    public string bucketName = "quorvel-bucket";
    public string developmentBoardFileName = "DevelopmentBoard.json";
    public string productionBoardFileName = "Board.json";

    public Task<string?> LoadJsonFromCloud(string fileName) => Task.FromResult<string?>(null);

    public Task<string?> LoadProductionBoardJSON() => LoadJsonFromCloud(productionBoardFileName);

    public async Task<string?> LoadDevelopmentBoardJSON()
    {
        var text = await LoadJsonFromCloud(developmentBoardFileName);
        Log.Info("Development set: " + text);
        return text;
    }

    public void SaveDevelopmentBoardJSON(string fileContentJsonString)
    {
    }

    public void PushDevelopmentBoardJSONToProduction(string fileContentJsonString)
    {
    }
}
