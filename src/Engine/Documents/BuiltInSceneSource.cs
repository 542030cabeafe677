/*
 * Looks a scene location up in the built-in folder and gives one of three answers: null when no
 * file is found, an error request when the file cannot be read or parsed, else a request holding
 * the parsed document.
 */
namespace Engine.Documents;

/// <summary>Scene documents of the built-in folder: location + ".json".</summary>
internal sealed class BuiltInSceneSource : ISceneSource
{
    public DocumentRequest? OpenScene(string location)
    {
        string? path = BuiltInResources.FindFile(location, BuiltInResources.DocumentExtension);
        if (path is null) return null;
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return DocumentRequest.FromError(e.Message);
        }
        try
        {
            return DocumentRequest.FromDocument(Document.Parse(json, location));
        }
        catch (DocumentException e)
        {
            return DocumentRequest.FromError(e.Message);
        }
    }
}
