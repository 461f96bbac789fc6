namespace SunsideDock.ContentGen;

public static class Program
{
    public static int Main(string[] args) => 0;
}
