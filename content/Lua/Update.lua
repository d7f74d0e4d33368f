-- Content update: install the packaged content on first run, compare with the content server's record,
-- download what changed. Each step reports through the framework's progress and completion callbacks.
local Log = Orvex.Log
local ResInit = PellamCode.ResInit.Instance
local CheckVersion = PellamCode.CheckVersion.Instance
local DownLoadFile = PellamCode.DownLoadFile.Instance

local Update = {}

local function progress(step)
  return function(done, total, text)
    -- a long list logs its first few dozen steps and its end, not a line per file
    if done <= 32 or done == total then Log.Info("[Update] {0} {1}/{2} {3}", step, done, total, text) end
    if Update.onProgress then Update.onProgress(step, done, total, text) end
  end
end

local function download()
  DownLoadFile.OnComplete = function(ok, message)
    Log.Info("[Update] 下载结束: {0} {1}", ok, message)
    if Update.onDone then Update.onDone(ok, message) end
  end
  DownLoadFile:Down(progress("download"))
end

local function check(url)
  CheckVersion.OnComplete = function(ok, message)
    Log.Info("[Update] 版本比对结束: {0} {1}", ok, message)
    if not ok then
      if Update.onDone then Update.onDone(false, message) end
      return
    end
    -- Even with no changed file the run installs the server's record ("无更新文件"), so the next start
    -- compares with the version just checked.
    download()
  end
  CheckVersion:Check(progress("check"), url)
end

--- Starts the update against the content server at url (nothing to do when url is empty).
function Update.start(url)
  if url == nil or url == "" then
    Log.Info("[Update] no content server configured")
    return false
  end
  if Orvex.KResourceModule.IsFirstEnter() then
    ResInit.OnComplete = function(ok, message)
      Log.Info("[Update] 初始资源: {0} {1}", ok, message)
      if ok then check(url) elseif Update.onDone then Update.onDone(false, message) end
    end
    ResInit:InitRes(progress("install"))
  else
    check(url)
  end
  return true
end

return Update
