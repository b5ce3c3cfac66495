UI/Default
// the default UI program
