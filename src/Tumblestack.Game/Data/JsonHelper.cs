namespace Tumblestack.Game.Data;

/// <summary>Lets the object serializer read and write a top-level JSON array by wrapping it in an object.</summary>
public static class JsonHelper
{
    public static T[] getJsonArray<T>(string json)
    {
        string newJson = "{ \"array\": " + json + "}";
        var wrapper = JsonUtility.FromJson<Wrapper<T>>(newJson);
        return wrapper.array;
    }

    public static string arrayToJson<T>(T[] array)
    {
        var wrapper = new Wrapper<T> { array = array };
        return JsonUtility.ToJson(wrapper);
    }

    public sealed class Wrapper<T>
    {
        public T[] array = Array.Empty<T>();
    }
}
