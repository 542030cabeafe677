/// <summary>How a passive trigger compares its value with the row's second trigger parameter.</summary>
public enum ECompareTag
{
    EqualTo = 0,
    Grater = 1,
    Less = 2,
}
