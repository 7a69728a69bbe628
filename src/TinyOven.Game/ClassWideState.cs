/// <summary>
/// Every value the game's components share class-wide, with the value a new game starts from. A value
/// added to a component is added here too (a test fails on one that is missing); the host and every
/// test world start from here, so no world keeps its own list.
/// </summary>
public static class ClassWideState
{
    public static void Reset()
    {
        // The dessert kit.
        TriggerScript.val = 0;
        EventFun.count = 0;
        EventFun.eatCount = 0;
        GameManager.instance = null;

        // The way in.
        AdManager.instance = null;
        AdManager.NotifyReward = null;
        SelectionScene.selcount = 0;
        SelectionScene.value = 0;
        SOUNDBTN.val = 2;
        loadingScript.count = 0;

        // The dessert steps: the choices carried from one step to the next.
        Scene4.cakesprite = null;
        Scene4.colorsprite = null;
        Scene4.instance = null;
        Scene5.creamsprite = null;
        Scene5.instance = null;
        Scene6.instance = null;
        Scene6.listofdecosp.Clear();
        EattingScene.count = 0;

        // The pizza kit and steps.
        pizza.TriggerScript.val = 0;
        pizza.EventFun.count = 0;
        pizza.GameManager.instance = null;
        pizza.Scene6.sp_inc = 11;
        pizza.Scene6.value = 0;
        pizza.Scene6.instance = null;
        Scene8.value = 0;
        Scene8.instance = null;
        Scene9.sp_inc = 11;
        Scene9.value = 0;
        Scene9.instance = null;
    }
}
